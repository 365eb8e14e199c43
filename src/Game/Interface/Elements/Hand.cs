using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Common.UI.Elements;

/// <summary>A hand cursor picture on the canvas. It finds its parts and hides itself when created; nothing
/// shows it again yet.</summary>
public class Hand : Component
{
    // Scene settings for a cursor nothing shows yet; nothing reads them, and scenes that set them still load.
    public bool handCursorEnabled;
    public Sprite? handDown;
    public Sprite? handUp;
    public RectTransform? rt;
    public RectTransform? canvas;
    public Image? img;

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>()!.GetComponent<RectTransform>();
        img = GetComponent<Image>();
        SceneObject.SetActive(false);
    }
}
