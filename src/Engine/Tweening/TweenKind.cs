/*
 * Selects which property Tweener reads at launch and writes while updating.
 */
namespace Engine.Tweening;

internal enum TweenKind
{
    Move,
    MoveLocal,
    Rotate,
    Fade,
    Scale,
}
