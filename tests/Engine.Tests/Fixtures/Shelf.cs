namespace Engine.Tests.Fixtures;

/// <summary>A component with a subclass, for searches by a base type.</summary>
public class Shelf : Component
{
}
