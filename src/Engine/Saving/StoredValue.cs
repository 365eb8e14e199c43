/*
 * Holds a bool, int, float or string in one value; each Of overload sets the kind and its matching
 * field and leaves the others false, zero or null.
 */
namespace Engine.Saving;

/// <summary>One typed value of the store's in-memory copy.</summary>
public readonly record struct StoredValue(StoredKind Kind, bool Bool, int Int, float Float, string? String)
{
    public static StoredValue Of(bool v) => new(StoredKind.Bool, v, 0, 0, null);

    public static StoredValue Of(int v) => new(StoredKind.Int, false, v, 0, null);

    public static StoredValue Of(float v) => new(StoredKind.Float, false, 0, v, null);

    public static StoredValue Of(string v) => new(StoredKind.String, false, 0, 0, v);
}
