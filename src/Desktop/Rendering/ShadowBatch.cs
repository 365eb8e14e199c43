using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Every blob shadow of a frame in one draw: a quad each in raylib's batch, through a shader that makes the
/// soft disc from the quad's coordinates (dark in the middle, fading straight to nothing at the rim, as the
/// radial gradient picture did). A textured draw per shadow was a large part of the software rasteriser's frame.
/// Each shadow is a sixteen-sided fan around its disc rather than the plane's square: the square's corners
/// are fully transparent and change no pixel, but a rasteriser shades them all the same, and the biggest
/// shadows (under the counter and the board) cover half the window.
/// </summary>
internal sealed class ShadowBatch : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out float fragAlpha;
        void main()
        {
            fragTexCoord = vertexTexCoord * 2.0 - 1.0;
            fragAlpha = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in float fragAlpha;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, fragAlpha * max(1.0 - length(fragTexCoord), 0.0));
        }
        """;

    /// <summary>Sides of the polygon drawn around each disc.</summary>
    public const int Sides = 16;

    // The polygon's corners on the plane mesh's square (its centre at the origin, 1 across), turning the way
    // the square's corners are wound.
    private static readonly Vector3[] Rim = MakeRim();

    private readonly Shader _shader;
    private bool _open;

    public ShadowBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
    }

    /// <summary>True when the shader compiled; without it shadows are drawn one by one with their picture.</summary>
    public bool IsValid => _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Adds the shadow of a recorded draw (a plane mesh, its matrix in raylib's order, its opacity in the colour's alpha).</summary>
    public void Add(in MeshDraw draw)
    {
        if (!_open)
        {
            Raylib.BeginShaderMode(_shader);
            Rlgl.Begin(DrawMode.Triangles);
            _open = true;
        }

        var m = Matrix4x4.Transpose(draw.Transform);
        Rlgl.Color4ub(draw.Color.R, draw.Color.G, draw.Color.B, draw.Color.A);
        var centre = Vector3.Transform(Vector3.Zero, m);
        var previous = Vector3.Transform(Rim[^1], m);
        for (var i = 0; i < Rim.Length; i++)
        {
            var next = Vector3.Transform(Rim[i], m);
            Corner(Vector3.Zero, centre);
            Corner(Rim[i == 0 ? ^1 : (i - 1)], previous);
            Corner(Rim[i], next);
            previous = next;
        }
    }

    /// <summary>
    /// The rim around the disc the shader draws (radius 0.5): its sides touch the circle, so every pixel the
    /// disc darkens is inside it.
    /// </summary>
    public static Vector3[] MakeRim()
    {
        var reach = 0.5f / MathF.Cos(MathF.PI / Sides);
        var rim = new Vector3[Sides];
        for (var i = 0; i < Sides; i++)
        {
            // From the square's first corner's side round the way its corners go (towards -x, +z first, then +x).
            var angle = (-0.75f * MathF.PI) - (i * 2 * MathF.PI / Sides);
            rim[i] = new Vector3(reach * MathF.Cos(angle), 0, reach * MathF.Sin(angle));
        }

        return rim;
    }

    // The texture coordinate is the square's: (0, 0) at its (-0.5, -0.5) corner, (1, 1) at (0.5, 0.5).
    private static void Corner(Vector3 onSquare, Vector3 world)
    {
        Rlgl.TexCoord2f(onSquare.X + 0.5f, onSquare.Z + 0.5f);
        Rlgl.Vertex3f(world.X, world.Y, world.Z);
    }

    /// <summary>Draws the shadows added since the last flush.</summary>
    public void Flush()
    {
        if (!_open)
        {
            return;
        }

        Rlgl.End();
        Raylib.EndShaderMode();
        _open = false;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
