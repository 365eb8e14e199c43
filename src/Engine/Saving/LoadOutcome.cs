namespace Engine;

public enum LoadOutcome
{
    /// <summary>The file was read into the in-memory copy.</summary>
    Loaded,

    /// <summary>No file: the in-memory copy is unchanged.</summary>
    Missing,

    /// <summary>The file could not be read; it was moved aside and the in-memory copy is unchanged.</summary>
    Corrupt,
}
