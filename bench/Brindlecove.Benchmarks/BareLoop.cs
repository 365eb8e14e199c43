using Desktop;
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

        foreach (ref readonly var d in list.Screen)
        {
            switch (d.Kind)
            {
                case ScreenDrawKind.Rectangle:
                    Raylib.DrawRectangleRec(d.Rect, d.Color);
                    break;
                case ScreenDrawKind.RectangleLines:
                    Raylib.DrawRectangleLinesEx(d.Rect, d.F1, d.Color);
                    break;
                case ScreenDrawKind.RoundedRectangle:
                    Raylib.DrawRectangleRounded(d.Rect, d.F0, d.Segments, d.Color);
                    break;
                case ScreenDrawKind.RoundedRectangleLines:
                    Raylib.DrawRectangleRoundedLinesEx(d.Rect, d.F0, d.Segments, d.F1, d.Color);
                    break;
                case ScreenDrawKind.Circle:
                    Raylib.DrawCircleV(d.A, d.F0, d.Color);
                    break;
                case ScreenDrawKind.Ring:
                    Raylib.DrawRing(d.A, d.F0, d.F1, d.F2, d.F3, d.Segments, d.Color);
                    break;
                case ScreenDrawKind.CircleSector:
                    Raylib.DrawCircleSector(d.A, d.F0, d.F2, d.F3, d.Segments, d.Color);
                    break;
                case ScreenDrawKind.Triangle:
                    Raylib.DrawTriangle(d.A, d.B, d.C, d.Color);
                    break;
                case ScreenDrawKind.Ellipse:
                    Raylib.DrawEllipse((int)d.A.X, (int)d.A.Y, d.F0, d.F1, d.Color);
                    break;
                case ScreenDrawKind.Texture:
                    Raylib.DrawTexturePro(d.Texture, d.Source, d.Rect, default, 0, d.Color);
                    break;
                case ScreenDrawKind.Text:
                    fixed (byte* text = d.Text)
                    {
                        Raylib.DrawTextEx(d.Font, (sbyte*)(text + d.TextStart), d.A, d.F0, d.F1, d.Color);
                    }

                    break;
                case ScreenDrawKind.Scissor:
                    Raylib.BeginScissorMode((int)d.Rect.X, (int)d.Rect.Y, (int)d.Rect.Width, (int)d.Rect.Height);
                    break;
                case ScreenDrawKind.EndScissor:
                    Raylib.EndScissorMode();
                    break;
            }

            counts?.Screen(d.Kind);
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
