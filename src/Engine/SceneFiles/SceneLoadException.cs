namespace Engine.SceneFiles;

/// <summary>
/// A scene file that cannot be loaded. The message is one line: the file and line, the place in the
/// scene (object, component, field) and what is wrong, e.g.
/// <c>content/shop.scene.json:12: object 'Board' > component Game.Merging.MergeBoard > field 'slots'[2]: no object, prototype or asset has id 'slot9'</c>.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, int line, string place, string problem)
        : base(Format(file, line, place, problem))
    {
        File = file;
        Line = line;
        Place = place;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>1-based line in <see cref="File"/>; 0 when no line applies.</summary>
    public int Line { get; }

    /// <summary>Where in the scene: object, component and field, or empty for the file as a whole.</summary>
    public string Place { get; }

    public string Problem { get; }

    private static string Format(string file, int line, string place, string problem)
    {
        var where = line > 0 ? $"{file}:{line}" : file;
        return place.Length == 0 ? $"{where}: {problem}" : $"{where}: {place}: {problem}";
    }
}
