/*
 * Decides which property Tweener captures at launch and writes each update.
 */
namespace Engine;

internal enum TweenKind
{
    Move,
    MoveLocal,
    Rotate,
    Fade,
    Scale,
}
