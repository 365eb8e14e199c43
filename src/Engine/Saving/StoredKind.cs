/*
 * Tells which slot of a StoredValue holds the value; SaveTypeMismatchException prints its names in
 * lower case.
 */
namespace Engine;

public enum StoredKind
{
    Bool,
    Int,
    Float,
    String,
}
