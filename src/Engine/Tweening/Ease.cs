/*
 * Easing curves for Tweener.Evaluate, where OutQuad is the fallback formula.
 */
namespace Engine.Tweening;

public enum Ease
{
    OutQuad,
    Linear,
    InOutQuad,
    OutBack,
}
