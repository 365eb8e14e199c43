using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The log's notices (a save that is kept and not written, a log that cannot be written) across the top of
/// the screen, one line each over a dark strip, so the player sees what the log says. Each text is encoded
/// once; a frame with the same notices records without allocating.
/// </summary>
internal sealed class NoticeBanner
{
    private const float Size = 20;
    private const float Pad = 8;

    private readonly FontSet _fonts;
    private readonly List<byte[]> _texts = new();

    public NoticeBanner(FontSet fonts)
    {
        _fonts = fonts;
    }

    public void Record(IReadOnlyList<string> notices, Vector2 screen, DrawList list)
    {
        if (notices.Count == 0)
        {
            return;
        }

        while (_texts.Count < notices.Count)
        {
            _texts.Add(Encoding.UTF8.GetBytes(notices[_texts.Count] + "\0"));
        }

        var height = (notices.Count * (Size + Pad)) + Pad;
        list.Rectangle(new Rectangle(0, 0, screen.X, height), new Color(30, 24, 20, 220));
        for (var i = 0; i < notices.Count; i++)
        {
            list.Text(_fonts.Regular, _texts[i], new Vector2(Pad * 2, Pad + (i * (Size + Pad))), Size, 0, new Color(255, 214, 120, 255));
        }
    }
}
