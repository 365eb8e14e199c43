/*
 * Selects the curve Tweener.Evaluate applies to progress; unmatched values, OutQuad included, take
 * its default arm.
 */
namespace Engine;

public enum Ease
{
    OutQuad,
    Linear,
    InOutQuad,
    OutBack,
}
