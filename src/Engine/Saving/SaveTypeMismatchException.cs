namespace Engine.Saving;

/// <summary>A typed read found the key holding a value of another type.</summary>
public sealed class SaveTypeMismatchException : Exception
{
    public SaveTypeMismatchException(string key, StoredKind stored, StoredKind wanted)
        : this(key, stored.ToString().ToLowerInvariant(), wanted)
    {
    }

    public SaveTypeMismatchException(string key, string stored, StoredKind wanted)
        : base($"Save key '{key}' holds a {stored}, not a {wanted.ToString().ToLowerInvariant()}")
    {
        Key = key;
    }

    public string Key { get; }
}
