/*
 * Adds nothing to Shelf except a distinct type of its own.
 */
namespace Engine.Tests.Fixtures;

public sealed class TallShelf : Shelf
{
}
