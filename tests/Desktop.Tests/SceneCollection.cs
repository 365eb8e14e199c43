namespace Desktop.Tests;

/// <summary>
/// Tests that build engine scenes share the engine's static list of loaded scenes (and clear it), so
/// they never run alongside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "engine scenes";
}
