using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// One frame's drawing as plain data, in drawing order: the camera, the 3D meshes with their look, then
/// the screen's shapes, pictures and texts. The renderers fill it and <see cref="FramePainter"/> issues it,
/// so what a frame draws can be counted and drawn again with raylib's defaults (the drawing benchmark's
/// floor). The arrays only grow: once the biggest frame has been seen, recording allocates nothing.
/// </summary>
internal sealed class DrawList
{
    private MeshDraw[] _meshes = new MeshDraw[1024];
    // The busiest screens (goals, the guide, a full counter's bubbles, payouts) pass 512 calls.
    private ScreenDraw[] _screen = new ScreenDraw[2048];
    private byte[] _text = new byte[4096];
    private int _textUsed;

    public Camera3D Camera { get; private set; }

    public float NearClip { get; private set; }

    public float FarClip { get; private set; }

    /// <summary>False when the scene had no main camera: no 3D part this frame.</summary>
    public bool HasCamera { get; private set; }

    public int MeshCount { get; private set; }

    public int ScreenCount { get; private set; }

    public ReadOnlySpan<MeshDraw> Meshes => _meshes.AsSpan(0, MeshCount);

    public ReadOnlySpan<ScreenDraw> Screen => _screen.AsSpan(0, ScreenCount);

    public void Clear()
    {
        HasCamera = false;
        MeshCount = 0;
        // The texts and fonts the screen draws hold are owned elsewhere; stale ones are simply overwritten.
        ScreenCount = 0;
        _textUsed = 0;
    }

    public void SetCamera(Camera3D camera, float nearClip, float farClip)
    {
        Camera = camera;
        NearClip = nearClip;
        FarClip = farClip;
        HasCamera = true;
    }

    /// <summary>A mesh of the shape library; <paramref name="shapeToWorld"/> in System.Numerics order (it is stored transposed, as raylib takes it).</summary>
    public void AddMesh(MeshLook look, int mesh, in Matrix4x4 shapeToWorld, RlColor color, float emission = 0)
    {
        ref var d = ref NextMesh();
        d.Look = look;
        d.Mesh = mesh;
        d.Color = color;
        d.Emission = emission;
        d.Transform = Matrix4x4.Transpose(shapeToWorld);
    }

    /// <summary><see cref="MeshLook.DepthWriteOff"/> or <see cref="MeshLook.DepthWriteOn"/>.</summary>
    public void AddState(MeshLook state)
    {
        ref var d = ref NextMesh();
        d.Look = state;
        d.Mesh = -1;
    }

    public void Rectangle(Rectangle rect, RlColor color) => NextScreen(ScreenDrawKind.Rectangle, rect, color);

    public void RectangleLines(Rectangle rect, float thickness, RlColor color) =>
        NextScreen(ScreenDrawKind.RectangleLines, rect, color).F1 = thickness;

    public void RoundedRectangle(Rectangle rect, float roundness, int segments, RlColor color)
    {
        ref var d = ref NextScreen(ScreenDrawKind.RoundedRectangle, rect, color);
        d.F0 = roundness;
        d.Segments = segments;
    }

    public void RoundedRectangleLines(Rectangle rect, float roundness, int segments, float thickness, RlColor color)
    {
        ref var d = ref NextScreen(ScreenDrawKind.RoundedRectangleLines, rect, color);
        d.F0 = roundness;
        d.F1 = thickness;
        d.Segments = segments;
    }

    public void Circle(Vector2 centre, float radius, RlColor color)
    {
        ref var d = ref NextScreen(ScreenDrawKind.Circle, default, color);
        d.A = centre;
        d.F0 = radius;
    }

    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, int segments, RlColor color)
    {
        ref var d = ref NextScreen(ScreenDrawKind.Ring, default, color);
        d.A = centre;
        d.F0 = inner;
        d.F1 = outer;
        d.F2 = startAngle;
        d.F3 = endAngle;
        d.Segments = segments;
    }

    public void CircleSector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, RlColor color)
    {
        ref var d = ref NextScreen(ScreenDrawKind.CircleSector, default, color);
        d.A = centre;
        d.F0 = radius;
        d.F2 = startAngle;
        d.F3 = endAngle;
        d.Segments = segments;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        ref var d = ref NextScreen(ScreenDrawKind.Triangle, default, color);
        d.A = a;
        d.B = b;
        d.C = c;
    }

    /// <summary>raylib's ellipse takes a whole-pixel centre.</summary>
    public void Ellipse(int centreX, int centreY, float radiusH, float radiusV, RlColor color)
    {
        ref var d = ref NextScreen(ScreenDrawKind.Ellipse, default, color);
        d.A = new Vector2(centreX, centreY);
        d.F0 = radiusH;
        d.F1 = radiusV;
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle destination, RlColor tint)
    {
        ref var d = ref NextScreen(ScreenDrawKind.Texture, destination, tint);
        d.Texture = texture;
        d.Source = source;
    }

    /// <summary><paramref name="text"/> is NUL-terminated UTF-8 and must stay unchanged until the frame is drawn.</summary>
    public void Text(Font font, byte[] text, Vector2 position, float size, float spacing, RlColor color) =>
        Text(font, text, 0, position, size, spacing, color);

    /// <summary>A text starting at <paramref name="start"/> in <paramref name="text"/> (see <see cref="Store"/>).</summary>
    public void Text(Font font, byte[] text, int start, Vector2 position, float size, float spacing, RlColor color)
    {
        ref var d = ref NextScreen(ScreenDrawKind.Text, default, color);
        d.Font = font;
        d.Text = text;
        d.TextStart = start;
        d.A = position;
        d.F0 = size;
        d.F1 = spacing;
    }

    /// <summary>
    /// Copies <paramref name="text"/> as NUL-terminated UTF-8 into this frame's own text store, for texts
    /// no cache keeps; returns where it starts in <paramref name="buffer"/>. A store that has grown keeps
    /// its old buffer alive for the draws already pointing into it.
    /// </summary>
    public int Store(string text, out byte[] buffer)
    {
        var length = Encoding.UTF8.GetByteCount(text) + 1;
        if (_textUsed + length > _text.Length)
        {
            _text = new byte[Math.Max(_text.Length * 2, length)];
            _textUsed = 0;
        }

        var start = _textUsed;
        var written = Encoding.UTF8.GetBytes(text, _text.AsSpan(start));
        _text[start + written] = 0;
        _textUsed = start + written + 1;
        buffer = _text;
        return start;
    }

    public void Scissor(int x, int y, int width, int height) =>
        NextScreen(ScreenDrawKind.Scissor, new Rectangle(x, y, width, height), default);

    public void EndScissor() => NextScreen(ScreenDrawKind.EndScissor, default, default);

    /// <summary>How many meshes of <paramref name="look"/> this frame holds.</summary>
    public int Count(MeshLook look)
    {
        var count = 0;
        foreach (ref readonly var d in Meshes)
        {
            count += d.Look == look ? 1 : 0;
        }

        return count;
    }

    /// <summary>How many screen draws of <paramref name="kind"/> this frame holds.</summary>
    public int Count(ScreenDrawKind kind)
    {
        var count = 0;
        foreach (ref readonly var d in Screen)
        {
            count += d.Kind == kind ? 1 : 0;
        }

        return count;
    }

    private ref MeshDraw NextMesh()
    {
        if (MeshCount == _meshes.Length)
        {
            Array.Resize(ref _meshes, _meshes.Length * 2);
        }

        return ref _meshes[MeshCount++];
    }

    private ref ScreenDraw NextScreen(ScreenDrawKind kind, Rectangle rect, RlColor color)
    {
        if (ScreenCount == _screen.Length)
        {
            Array.Resize(ref _screen, _screen.Length * 2);
        }

        ref var d = ref _screen[ScreenCount++];
        d = default;
        d.Kind = kind;
        d.Rect = rect;
        d.Color = color;
        return ref d;
    }
}
