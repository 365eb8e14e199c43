using Engine.Core;
using Engine.Rendering;
namespace Engine.UI;

/// <summary>A screen picture: a sprite tinted by a colour (with alpha), optionally partly filled.</summary>
public sealed class Image : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>0 to 1: how much of the picture is drawn when <see cref="fillMethod"/> is set.</summary>
    public float fillAmount = 1f;
    /// <summary>Presses on this picture are taken by the screen (they never reach the scene below).</summary>
    public bool raycastTarget;
    /// <summary>Draws the picture in world space over this 3D point instead of in its rectangle (icons over heads).</summary>
    public bool followWorld;
}
