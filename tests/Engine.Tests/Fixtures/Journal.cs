namespace Engine.Tests.Fixtures;

/// <summary>A shared list of what happened, in order. A plain object, so copies of a component keep pointing at it.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);
}
