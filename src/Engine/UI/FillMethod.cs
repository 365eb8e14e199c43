/*
 * Chooses how Image.fillAmount cuts the picture; None is the Image default.
 */
namespace Engine;

public enum FillMethod
{
    None,
    Radial,
    Horizontal,
    Vertical,
}
