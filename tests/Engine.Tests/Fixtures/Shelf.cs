using Engine.Core;
namespace Engine.Tests.Fixtures;

/// <summary>A component with subclasses, for searches by a base type and copies of a base's private field.</summary>
public class Shelf : Component
{
    private int _row;

    public int Row
    {
        get => _row;
        set => _row = value;
    }
}
