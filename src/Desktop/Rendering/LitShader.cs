using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// A small lighting shader: one warm directional light, a sky/ground ambient, a soft highlight and rim so
/// plain primitives read as rounded 3D shapes. raylib fills mvp, matModel, matNormal and colDiffuse itself.
/// The cheap variant (<see cref="Cheap"/>) works the light and ambient out per vertex, without highlight or
/// rim, so a pixel costs the rasteriser one multiply of two colours.
/// </summary>
internal sealed class LitShader
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 viewPos;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, toLight), 0.0);
            // Sky from above, warm bounce from the floor: shadowed sides keep their colour instead of going grey.
            vec3 ambient = mix(vec3(0.40, 0.37, 0.40), vec3(0.52, 0.55, 0.60), n.y * 0.5 + 0.5);
            // Powers by multiplying: the software rasteriser's pow() is an exp and a log per pixel.
            float s = max(dot(n, normalize(toLight + v)), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            float highlight = s32 * s8 * 0.16;
            float r = 1.0 - max(dot(n, v), 0.0);
            float rim = r * r * r * 0.12;
            vec3 base = colDiffuse.rgb;
            vec3 lit = base * (ambient + vec3(1.0, 0.96, 0.9) * diffuse * 0.55 + emission) + vec3(highlight + rim);
            finalColor = vec4(min(lit, vec3(1.0)), colDiffuse.a);
        }
        """;

    private const string CheapVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 toLight;
        uniform float emission;
        out vec3 fragLight;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 ambient = mix(vec3(0.40, 0.37, 0.40), vec3(0.52, 0.55, 0.60), n.y * 0.5 + 0.5);
            fragLight = ambient + vec3(1.0, 0.96, 0.9) * max(dot(n, toLight), 0.0) * 0.55 + emission;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CheapFragmentSource =
        """
        #version 330
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(min(colDiffuse.rgb * fragLight, vec3(1.0)), colDiffuse.a);
        }
        """;

    private readonly int _toLightLoc;
    private readonly int _viewPosLoc;
    private readonly int _emissionLoc;
    private float _lastEmission = float.NaN;

    public LitShader(bool cheap = false)
    {
        Cheap = cheap;
        Shader = cheap ? Raylib.LoadShaderFromMemory(CheapVertexSource, CheapFragmentSource) : Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _toLightLoc = Raylib.GetShaderLocation(Shader, "toLight");
        _viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        _emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        // The light shines down this way; the shader takes the direction toward it, already normalised.
        Raylib.SetShaderValue(Shader, _toLightLoc, -Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)), ShaderUniformDataType.Vec3);
        SetEmission(0);
    }

    public Shader Shader { get; }

    /// <summary>The per-vertex variant (the Low picture).</summary>
    public bool Cheap { get; }

    /// <summary>True when the GPU compiled the shader (raylib falls back to its default shader otherwise).</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetViewPosition(Vector3 position)
    {
        if (_viewPosLoc >= 0)
        {
            Raylib.SetShaderValue(Shader, _viewPosLoc, position, ShaderUniformDataType.Vec3);
        }
    }

    public void SetEmission(float emission)
    {
        // Draws are immediate, so the uniform can change between two of them; skip the call when it would not.
        if (emission == _lastEmission)
        {
            return;
        }

        _lastEmission = emission;
        Raylib.SetShaderValue(Shader, _emissionLoc, emission, ShaderUniformDataType.Float);
    }
}
