using Engine.Core;

namespace Engine.Tests.Fixtures;

/// <summary>Holds an object its constructor makes and no reset can give back as it was.</summary>
public sealed class Unresettable : Component
{
    public readonly Journal own = new();
}
