/*
 * Tells which field of a StoredValue holds the actual value.
 */
namespace Engine.Saving;

public enum StoredKind
{
    Bool,
    Int,
    Float,
    String,
}
