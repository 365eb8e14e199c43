namespace Engine;

/// <summary>A typed read found the key holding a value of another type.</summary>
public sealed class SaveTypeMismatchException(string key, StoredKind stored, StoredKind wanted)
    : Exception($"Save key '{key}' holds a {stored.ToString().ToLowerInvariant()}, not a {wanted.ToString().ToLowerInvariant()}")
{
    public string Key { get; } = key;
}
