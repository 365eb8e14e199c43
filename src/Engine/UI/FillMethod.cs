/*
 * Selects how an Image is cut to its fillAmount.
 */
namespace Engine.UI;

public enum FillMethod
{
    /// <summary>
    /// Being zero, this is also default(FillMethod).
    /// </summary>
    None,
    Radial,
    Horizontal,
    Vertical,
}
