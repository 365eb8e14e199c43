namespace Engine.Saving;

public enum LoadOutcome
{
    /// <summary>The file was read into the in-memory copy.</summary>
    Loaded,

    /// <summary>No file: the in-memory copy is unchanged.</summary>
    Missing,

    /// <summary>The file could not be read; it was moved aside (or, when it could not be, is kept as it is and
    /// never written) and the in-memory copy is unchanged.</summary>
    Corrupt,

    /// <summary>A newer version of the game wrote the file: what this version understands was read, and the
    /// file is never written over.</summary>
    Newer,
}
