using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Every blob shadow of a frame in one draw: a quad each in raylib's batch, through a shader that makes the
/// soft disc from the quad's coordinates (dark in the middle, fading straight to nothing at the rim, as the
/// radial gradient picture did). A textured draw per shadow was a large part of the software rasteriser's frame.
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

    // The plane mesh's corners, counter-clockwise seen from above.
    private static readonly Vector3[] Corners =
    [
        new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f),
    ];

    private static readonly Vector2[] CornerCoords = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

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
            Rlgl.Begin(DrawMode.Quads);
            _open = true;
        }

        var m = Matrix4x4.Transpose(draw.Transform);
        Rlgl.Color4ub(draw.Color.R, draw.Color.G, draw.Color.B, draw.Color.A);
        for (var i = 0; i < Corners.Length; i++)
        {
            var p = Vector3.Transform(Corners[i], m);
            Rlgl.TexCoord2f(CornerCoords[i].X, CornerCoords[i].Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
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
