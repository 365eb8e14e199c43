using Engine.Core;
using Engine.Rendering;
namespace Engine.UI;

/// <summary>A line of screen text. <see cref="Version"/> changes only when the text does, so the host can keep its drawn copy.</summary>
public sealed class TextLabel : Component
{
    [Authored]
    private string _text = "";

    public float fontSize = 28f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    public Color shadow = new(0, 0, 0, 0.35f);

    [NonCopied]
    private int _version;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
            {
                return;
            }

            _text = value;
            _version++;
        }
    }

    public int Version => _version;
}
