using System.Numerics;
using Desktop.Rendering;
using Game.Autoplay;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Feedback;

/// <summary>
/// A pointing hand drawn where the autoplayer's finger is, so that a person watching sees what it touches:
/// the tip of the index finger is the touch point, and the hand dips with a ring under the tip while the
/// finger is down. Drawn on top of everything, from plain shapes, without allocating.
/// </summary>
internal sealed class AutoplayHand
{
    private static readonly RlColor Skin = new(255, 226, 196, 255);
    private static readonly RlColor Edge = new(70, 48, 36, 255);
    private static readonly RlColor Ring = new(255, 255, 255, 200);

    // The hand is drawn in these units, scaled with the window's height.
    private const float ReferenceHeight = 800;
    private const float Outline = 2;

    /// <summary>The autoplayer whose hand is drawn; none draws nothing.</summary>
    public Autoplayer? Player { get; set; }

    public void Record(DrawList list, Vector2 screenSize)
    {
        if (Player is not { HandShown: true } player)
        {
            return;
        }

        var s = 1.4f * Math.Clamp(screenSize.Y / ReferenceHeight, 0.6f, 2.5f);
        var tip = player.HandAt;
        if (player.HandDown)
        {
            list.Ring(tip, 7 * s, 10 * s, 0, 360, 24, Ring);
        }

        // Pressed, the hand comes closer to the screen: a little lower and smaller.
        var lift = player.HandDown ? 0.9f : 1f;
        var k = s * lift;
        var o = new Vector2(tip.X, tip.Y + (player.HandDown ? 0 : 2 * s));
        Part(list, o, -5, 0, 10, 26, k);
        Part(list, o, 5, 12, 8, 20, k);
        Part(list, o, 13, 14, 7, 18, k);
        Part(list, o, -15, 22, 12, 9, k);
        Part(list, o, -8, 18, 28, 24, k);
        // The palm covers the fingers' roots; the fingertips keep their outline above it.
        list.RoundedRectangle(Rect(o, -8 + (Outline / k), 22, 28 - (2 * Outline / k), 16, k), 0.4f, 6, Skin);
    }

    // One rounded part of the hand at (x, y) from the fingertip, w by h, outlined.
    private static void Part(DrawList list, Vector2 origin, float x, float y, float w, float h, float k)
    {
        var outer = Rect(origin, x, y, w, h, k);
        list.RoundedRectangle(outer, 0.8f, 6, Edge);
        var inner = new Rectangle(outer.X + Outline, outer.Y + Outline, outer.Width - (2 * Outline), outer.Height - (2 * Outline));
        list.RoundedRectangle(inner, 0.8f, 6, Skin);
    }

    private static Rectangle Rect(Vector2 origin, float x, float y, float w, float h, float k) =>
        new(origin.X + (x * k), origin.Y + (y * k), w * k, h * k);
}
