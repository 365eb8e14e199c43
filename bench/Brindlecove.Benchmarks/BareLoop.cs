using Desktop.Rendering;
using Raylib_cs;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The floor of the drawing comparison: a recorded frame replayed with plain Raylib-cs calls, every mesh
/// (the host's own meshes, the same count) with raylib's default material in its recorded colour, the blob
/// shadows with the same texture on a default material. Culling and depth writes change where the frame
/// needs them (outlines are back faces; shadows must not hide anything). The screen part is each recorded
/// raylib call made as recorded. Nothing of the host runs here: no scene, no layout, no lighting shader.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly ShapeLibrary _shapes;
    private Raylib_cs.Material _plain = Raylib.LoadMaterialDefault();
    private Raylib_cs.Material _shadow = Raylib.LoadMaterialDefault();
    private readonly Texture2D _ownTexture;

    public BareLoop(ShapeLibrary shapes)
    {
        _shapes = shapes;
        // The shadow texture stays the shape library's: this material only borrows it.
        _ownTexture = _shadow.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _shadow.Maps[(int)MaterialMapIndex.Albedo].Texture = shapes.ShadowTexture;
    }

    /// <summary>Draws <paramref name="list"/>; <paramref name="counts"/>, when given, counts each call as it is made.</summary>
    public void Play(DrawList list, DrawCounts? counts)
    {
        if (list.HasCamera)
        {
            Rlgl.SetClipPlanes(list.NearClip, list.FarClip);
            Raylib.BeginMode3D(list.Camera);
            var frontCulled = false;
            foreach (ref readonly var d in list.Meshes)
            {
                if (d.Look == MeshLook.DepthWriteOff)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    continue;
                }

                if (d.Look == MeshLook.DepthWriteOn)
                {
                    Rlgl.EnableDepthMask();
                    continue;
                }

                if ((d.Look == MeshLook.Outline) != frontCulled)
                {
                    frontCulled = !frontCulled;
                    Rlgl.SetCullFace(frontCulled ? 0 : 1);
                }

                var material = d.Look == MeshLook.Shadow ? _shadow : _plain;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                Raylib.DrawMesh(_shapes.MeshAt(d.Mesh), material, d.Transform);
                counts?.Mesh(d.Look);
            }

            if (frontCulled)
            {
                Rlgl.SetCullFace(1);
            }

            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }

        // The 2D calls are plain raylib calls on both sides already: the floor makes the same ones.
        FramePainter.PlayScreen(list.Screen);
        if (counts is not null)
        {
            foreach (ref readonly var d in list.Screen)
            {
                counts.Screen(d.Kind);
            }
        }

        counts?.EndFrame();
    }

    public void Dispose()
    {
        _shadow.Maps[(int)MaterialMapIndex.Albedo].Texture = _ownTexture;
        Raylib.UnloadMaterial(_plain);
        Raylib.UnloadMaterial(_shadow);
    }
}
