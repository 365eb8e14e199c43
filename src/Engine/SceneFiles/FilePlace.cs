namespace Engine.SceneFiles;

/// <summary>Where a value sits: the file, and the object, component and field path that error messages name.</summary>
internal readonly record struct FilePlace(string File, string Path)
{
    public FilePlace Then(string part) => new(File, Path.Length == 0 ? part : $"{Path}, {part}");

    public FilePlace Index(int index) => new(File, $"{Path}[{index}]");

    public SceneLoadException Fail(JsonNode node, string problem) => new(File, node.Line, Path, problem);
}
