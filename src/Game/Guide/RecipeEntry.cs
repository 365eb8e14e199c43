using Game.Common;

namespace Game.Guide;

/// <summary>One recipe of the book: the food it makes and its ingredients (absent where the database lacks one).</summary>
public sealed record RecipeEntry(Food Result, Food?[] Ingredients);
