using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Issues a recorded frame in the game's look: the 3D part through the camera with the shape library's
/// materials, then the screen's shapes and texts as the raylib calls they were recorded from. Front-face
/// culling (for outlines) is switched only where the look changes.
/// </summary>
internal sealed unsafe class FramePainter
{
    private readonly ShapeLibrary _shapes;
    private int[] _order = new int[1024];
    private float[] _keys = new float[1024];

    public FramePainter(ShapeLibrary shapes)
    {
        _shapes = shapes;
    }

    /// <summary>
    /// Compiles ahead what the first frame's painting would otherwise compile on the window's thread: the two
    /// fully optimised methods (ready-to-run code leaves them out) and the runtime's sort for the draw order.
    /// Run on a worker while the window opens.
    /// </summary>
    public static void CompileAhead()
    {
        RuntimeHelpers.PrepareMethod(typeof(FramePainter).GetMethod(nameof(Play3D), BindingFlags.NonPublic | BindingFlags.Instance)!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(FramePainter).GetMethod(nameof(PlayScreen), BindingFlags.Public | BindingFlags.Static)!.MethodHandle);
        // Long enough for the sort's partitioning, not only its insertion sort.
        var keys = new float[40];
        var order = new int[40];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = (i * 7) % keys.Length;
            order[i] = i;
        }

        Array.Sort(keys, order, 0, keys.Length);
    }

    /// <summary>Lit shapes with the per-vertex lighting (the Low picture) or the full one.</summary>
    public void UseCheapLighting(bool cheap) => _shapes.UseCheapLighting(cheap);

    public void Play(DrawList list)
    {
        if (list.HasCamera)
        {
            Play3D(list);
        }

        PlayScreen(list.Screen);
    }

    // Compiled fully optimised from the first call: priming then runs the very code the frames run.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Play3D(DrawList list)
    {
        Rlgl.SetClipPlanes(list.NearClip, list.FarClip);
        _shapes.SetViewPosition(list.Camera.Position);
        Raylib.BeginMode3D(list.Camera);
        var frontCulled = false;
        var blending = true;
        var dots = _shapes.Dots;
        var shadows = _shapes.Shadows.IsValid ? _shapes.Shadows : null;
        var meshes = list.Meshes;
        SortNearFirst(meshes, list.Camera.Position);
        for (var k = 0; k < meshes.Length; k++)
        {
            ref readonly var draw = ref meshes[_order[k]];
            switch (draw.Look)
            {
                case MeshLook.DepthWriteOff:
                    // Dots are opaque: drawn before anything that does not write depth, as recorded (and
                    // never inside an open batch of shadows).
                    shadows?.Flush();
                    FlushDots(ref frontCulled);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    continue;
                case MeshLook.DepthWriteOn:
                    shadows?.Flush();
                    Rlgl.EnableDepthMask();
                    continue;
                case MeshLook.Flat when draw.Mesh == ShapeLibrary.DotMesh:
                    if (!dots.CanTake(draw.Color))
                    {
                        FlushDots(ref frontCulled);
                    }

                    dots.Add(draw.Transform, draw.Color);
                    continue;
                case MeshLook.Shadow when shadows is not null:
                    SetBlending(true, ref blending, shadows);
                    shadows.Add(draw);
                    continue;
            }

            SetBlending(draw.Look == MeshLook.Shadow || draw.Color.A < 255, ref blending, shadows);
            var outline = draw.Look == MeshLook.Outline;
            if (outline != frontCulled)
            {
                // 0 culls front faces, 1 back faces (raylib's RL_CULL_FACE_FRONT / _BACK).
                Rlgl.SetCullFace(outline ? 0 : 1);
                frontCulled = outline;
            }

            _shapes.Issue(draw);
        }

        FlushDots(ref frontCulled);
        shadows?.Flush();
        if (frontCulled)
        {
            Rlgl.SetCullFace(1);
        }

        Rlgl.EnableDepthMask();
        SetBlending(true, ref blending, null);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Blending on for what is see-through (shadows, faded meshes) and off for what is opaque. A blend at
    /// alpha 1 gives the source colour exactly, so the picture is the same, but a software rasteriser still
    /// reads every covered pixel back to blend it: about a tenth of a frame here.
    /// </summary>
    private static void SetBlending(bool on, ref bool blending, ShadowBatch? shadows)
    {
        if (on == blending)
        {
            return;
        }

        // What raylib's batch holds is drawn when it is flushed, in the state of that moment: flush it first.
        shadows?.Flush();
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        blending = on;
    }

    /// <summary>
    /// The order the meshes are drawn in: each run of opaque meshes nearest first, state changes and what
    /// follows them where recorded. The depth test keeps the picture; a pixel already covered by something
    /// nearer is then rejected before its lighting is worked out. A mesh's distance is that of its farthest
    /// reach (its centre's plus the radius around its box), so the floor, the walls and the board's base, whose
    /// centres are near but which lie behind what stands on them, come after it: by centres alone the tiles
    /// and slots beyond the floor's middle were drawn over an already lit floor, a sixth more lit pixels.
    /// </summary>
    private void SortNearFirst(ReadOnlySpan<MeshDraw> meshes, Vector3 eye)
    {
        if (_order.Length < meshes.Length)
        {
            _order = new int[Math.Max(meshes.Length, _order.Length * 2)];
            _keys = new float[_order.Length];
        }

        var runStart = 0;
        for (var i = 0; i <= meshes.Length; i++)
        {
            if (i < meshes.Length && meshes[i].Look is MeshLook.Lit or MeshLook.Outline or MeshLook.Flat)
            {
                ref readonly var m = ref meshes[i].Transform;
                // Stored transposed: the translation is the last column, the unit box's axes the first three.
                var reach = 0.5f * MathF.Sqrt(
                    new Vector3(m.M11, m.M21, m.M31).LengthSquared() + new Vector3(m.M12, m.M22, m.M32).LengthSquared() + new Vector3(m.M13, m.M23, m.M33).LengthSquared());
                _keys[i] = Vector3.Distance(eye, new Vector3(m.M14, m.M24, m.M34)) + reach;
                _order[i] = i;
                continue;
            }

            if (i - runStart > 1)
            {
                Array.Sort(_keys, _order, runStart, i - runStart);
            }

            if (i < meshes.Length)
            {
                _order[i] = i;
            }

            runStart = i + 1;
        }
    }

    /// <summary>Draws the gathered face dots, with back faces culled as every mesh but an outline.</summary>
    private void FlushDots(ref bool frontCulled)
    {
        if (_shapes.Dots.Count == 0)
        {
            return;
        }

        if (frontCulled)
        {
            Rlgl.SetCullFace(1);
            frontCulled = false;
        }

        _shapes.FlushDots();
    }

    /// <summary>
    /// One draw of every mesh look and screen kind, invisible (meshes squashed to nothing, shapes and text
    /// transparent), with <paramref name="font"/> for the text. Played once right after the first frame, it
    /// takes every branch of the painter once: the first call of a native function from a branch costs the
    /// runtime a few bytes, which would otherwise be charged to the frame where, say, the first outline or
    /// glow appears.
    /// </summary>
    public static DrawList Primer(Font font)
    {
        var list = new DrawList();
        var clear = new Color(0, 0, 0, 0);
        list.SetCamera(new Camera3D { Position = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 45 }, 0.1f, 10);
        foreach (var look in Enum.GetValues<MeshLook>())
        {
            if (look is MeshLook.DepthWriteOff or MeshLook.DepthWriteOn)
            {
                list.AddState(look);
            }
            else
            {
                // Mesh 0 is always there (the cube); a zero matrix leaves no pixel.
                list.AddMesh(look, 0, default, clear);
                if (look is MeshLook.Flat or MeshLook.Lit)
                {
                    // A face dot goes into the dot batch: its path too; and a lit sphere takes the lighting
                    // for normals that vary where the cube takes the flat-faced one.
                    list.AddMesh(look, ShapeLibrary.DotMesh, default, clear);
                }
            }
        }

        var r = new Rectangle(0, 0, 8, 8);
        var c = new Vector2(4, 4);
        list.Rectangle(r, clear);
        list.RectangleLines(r, 1, clear);
        list.RoundedRectangle(r, 0.5f, 4, clear);
        list.RoundedRectangleLines(r, 0.5f, 4, 1, clear);
        list.Circle(c, 4, clear);
        list.Ring(c, 2, 4, 0, 360, 8, clear);
        list.CircleSector(c, 4, 0, 90, 4, clear);
        list.Triangle(c, c + Vector2.UnitY, c + Vector2.UnitX, clear);
        list.Ellipse(4, 4, 4, 2, clear);
        list.Texture(font.Texture, r, r, clear);
        list.Text(font, "1\0"u8.ToArray(), c, 8, 0, clear);
        list.Scissor(0, 0, 8, 8);
        list.EndScissor();
        return list;
    }

    /// <summary>Plays <see cref="Primer"/>, right after the first frame.</summary>
    public void Prime(Font font)
    {
        Play(Primer(font));
        // The primer's meshes are all see-through; blending off and on again takes that path too.
        var blending = true;
        SetBlending(false, ref blending, null);
        SetBlending(true, ref blending, null);
    }

    /// <summary>The screen part: each recorded call made as recorded.</summary>
    /// <remarks>Compiled fully optimised from the first call, as <see cref="Play3D"/> is.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        }
    }
}
