using Engine;

namespace Desktop;

/// <summary>Something drawn over the canvases, recorded after them into the same frame.</summary>
internal interface IScreenOverlay
{
    void Record(Scene scene, DrawList list);

    /// <summary>Runs the drawing paths once into <paramref name="scratch"/> before the first frame.</summary>
    void Prime(DrawList scratch);
}
