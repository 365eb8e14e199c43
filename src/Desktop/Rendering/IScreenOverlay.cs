using Engine.Core;

namespace Desktop.Rendering;

/// <summary>What the window draws over the scene and its canvases (messages, the menu), recorded last.</summary>
internal interface IScreenOverlay
{
    void Record(Scene scene, DrawList list);

    /// <summary>Runs every drawing path once into <paramref name="scratch"/> at start.</summary>
    void Prime(DrawList scratch, Scene scene);
}
