namespace Engine.Core;

/// <summary>Whether a copied field is declared as an array, a <see cref="List{T}"/>, or neither.</summary>
internal enum CopiedList
{
    None,
    Array,
    List,
}
