using System.Numerics;
using Engine.Core;

namespace Desktop.Rendering;

/// <summary>What a game adds to the screen widgets the canvas renderer draws; the renderer knows no game types.</summary>
internal interface ICanvasLook
{
    /// <summary>
    /// Whether <paramref name="widget"/> draws the eye now (a halo), with <paramref name="pulse"/> from 1 to
    /// 0 just after it started and <paramref name="shimmer"/> a light's place across it (negative for none).
    /// </summary>
    bool Emphasis(SceneObject widget, double now, out float pulse, out float shimmer);

    /// <summary>Texts that float over places in the world, drawn under the canvases.</summary>
    void RecordWorldTexts(DrawList list, Engine.Rendering.Camera? camera, Vector2 screen, float scale, double now);

    /// <summary>What is drawn over every canvas (banners, things flying across the screen).</summary>
    void RecordOverlay(DrawList list, Vector2 screen, float scale, double now);

    /// <summary>Runs the drawing paths once into <paramref name="scratch"/> at start.</summary>
    void Prime(DrawList scratch);
}
