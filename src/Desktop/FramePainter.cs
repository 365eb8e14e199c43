/*
 * Replays a DrawList in two passes: meshes inside raylib's 3D mode if the list has a camera, then
 * the screen draws on top, in recorded order. The mesh list mixes real meshes with markers that
 * only switch depth writing, so its order carries meaning and must not be sorted. Play3D tracks
 * the culling it has set and puts culling and depth writing back before the screen pass.
 * PlayScreen is static because it needs nothing but the draws.
 */
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Issues a recorded frame in the game's look: the 3D part through the camera with the shape library's
/// materials, then the screen's shapes and texts as the raylib calls they were recorded from. Front-face
/// culling (for outlines) is switched only where the look changes.
/// </summary>
internal sealed unsafe class FramePainter
{
    private readonly ShapeLibrary _shapes;

    public FramePainter(ShapeLibrary shapes)
    {
        _shapes = shapes;
    }

    public void Play(DrawList list)
    {
        if (list.HasCamera)
        {
            Play3D(list);
        }

        PlayScreen(list.Screen);
    }

    private void Play3D(DrawList list)
    {
        // Must come before BeginMode3D, which builds its projection from the clip planes set at
        // that moment.
        Rlgl.SetClipPlanes(list.NearClip, list.FarClip);
        _shapes.Lighting.SetViewPosition(list.Camera.Position);
        Raylib.BeginMode3D(list.Camera);
        var frontCulled = false;
        foreach (ref readonly var draw in list.Meshes)
        {
            switch (draw.Look)
            {
                case MeshLook.DepthWriteOff:
                    // Vertices still waiting in raylib's batch would otherwise be drawn later,
                    // with depth writing already off.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    // Continues the foreach, not the switch: a marker holds no mesh to issue.
                    continue;
                case MeshLook.DepthWriteOn:
                    Rlgl.EnableDepthMask();
                    continue;
            }

            var outline = draw.Look == MeshLook.Outline;
            if (outline != frontCulled)
            {
                // 0 culls front faces, 1 back faces (raylib's RL_CULL_FACE_FRONT / _BACK).
                Rlgl.SetCullFace(outline ? 0 : 1);
                frontCulled = outline;
            }

            _shapes.Issue(draw);
        }

        // A list that ends on an outline leaves front faces culled, so the usual back-face culling
        // is restored for what is drawn next.
        if (frontCulled)
        {
            Rlgl.SetCullFace(1);
        }

        // Covers a list whose last marker turned depth writing off.
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>The screen part: each recorded call made as recorded.</summary>
    public static void PlayScreen(ReadOnlySpan<ScreenDraw> draws)
    {
        foreach (ref readonly var d in draws)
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
                    // F0 and F1 are the inner and outer radius, F2 and F3 the start and end angle;
                    // a sector keeps the same angle fields and leaves F1 unread.
                    Raylib.DrawRing(d.A, d.F0, d.F1, d.F2, d.F3, d.Segments, d.Color);
                    break;
                case ScreenDrawKind.CircleSector:
                    Raylib.DrawCircleSector(d.A, d.F0, d.F2, d.F3, d.Segments, d.Color);
                    break;
                case ScreenDrawKind.Triangle:
                    Raylib.DrawTriangle(d.A, d.B, d.C, d.Color);
                    break;
                case ScreenDrawKind.Ellipse:
                    // raylib takes a whole-pixel centre here, so the fraction is cut: 10.9 becomes
                    // 10.
                    Raylib.DrawEllipse((int)d.A.X, (int)d.A.Y, d.F0, d.F1, d.Color);
                    break;
                case ScreenDrawKind.Texture:
                    Raylib.DrawTexturePro(d.Texture, d.Source, d.Rect, default, 0, d.Color);
                    break;
                case ScreenDrawKind.Text:
                    // Pinned so the array cannot move during the native call, which reads up to a
                    // zero byte; the recorded text must therefore end in one.
                    fixed (byte* text = d.Text)
                    {
                        Raylib.DrawTextEx(d.Font, (sbyte*)text, d.A, d.F0, d.F1, d.Color);
                    }

                    break;
                case ScreenDrawKind.Scissor:
                    Raylib.BeginScissorMode((int)d.Rect.X, (int)d.Rect.Y, (int)d.Rect.Width, (int)d.Rect.Height);
                    break;
                case ScreenDrawKind.EndScissor:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }
}
