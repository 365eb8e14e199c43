using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// A small lighting shader: one warm directional light, a sky/ground ambient, a soft highlight and rim so
/// plain primitives read as rounded 3D shapes. raylib fills mvp, matModel, matNormal and colDiffuse itself.
/// Three variants draw it. <see cref="PerPixel"/> works every term out per pixel. <see cref="FlatFaces"/>, for
/// meshes whose every triangle has one normal (boxes, planes), works the light and ambient out per vertex,
/// where they are constant over a face and so exactly what each pixel would get, and leaves a pixel only the
/// highlight and rim, which follow the eye. <see cref="PerVertex"/> (the Low picture) works the light and ambient
/// out per vertex for every mesh, without highlight or rim.
/// </summary>
/// <remarks>
/// Colours over 1 are left to the window's 8-bit buffer, which clamps what it stores.
/// The highlight's half vector is not normalised per pixel: with the light and the eye direction of unit
/// length, n·normalize(l + v) is (n·l + n·v) / sqrt(2 + 2 l·v), and the eye direction itself comes from one
/// inverse square root of the unnormalised vector to the eye, which varies linearly over a triangle.
/// </remarks>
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
        uniform vec3 viewPos;
        out vec3 fragView;
        out vec3 fragNormal;
        void main()
        {
            fragView = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragView;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float toEye = inversesqrt(dot(fragView, fragView));
            float nv = dot(n, fragView) * toEye;
            float nl = dot(n, toLight);
            float diffuse = max(nl, 0.0);
            // Sky from above, warm bounce from the floor: shadowed sides keep their colour instead of going grey.
            vec3 ambient = mix(vec3(0.40, 0.37, 0.40), vec3(0.52, 0.55, 0.60), n.y * 0.5 + 0.5);
            float s = max((nl + nv) * inversesqrt(2.0 + 2.0 * dot(toLight, fragView) * toEye), 0.0);
            // Powers by multiplying: the software rasteriser's pow() is an exp and a log per pixel.
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            float highlight = s32 * s8 * 0.16;
            float r = 1.0 - max(nv, 0.0);
            float rim = r * r * r * 0.12;
            vec3 lit = colDiffuse.rgb * (ambient + vec3(1.0, 0.96, 0.9) * diffuse * 0.55 + emission) + vec3(highlight + rim);
            finalColor = vec4(lit, colDiffuse.a);
        }
        """;

    private const string FlatVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 viewPos;
        uniform float emission;
        out vec3 fragView;
        flat out vec3 fragNormal;
        flat out float fragNL;
        flat out vec3 fragBase;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float nl = dot(n, toLight);
            vec3 ambient = mix(vec3(0.40, 0.37, 0.40), vec3(0.52, 0.55, 0.60), n.y * 0.5 + 0.5);
            fragBase = colDiffuse.rgb * (ambient + vec3(1.0, 0.96, 0.9) * max(nl, 0.0) * 0.55 + emission);
            fragNormal = n;
            fragNL = nl;
            fragView = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragmentSource =
        """
        #version 330
        in vec3 fragView;
        flat in vec3 fragNormal;
        flat in float fragNL;
        flat in vec3 fragBase;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        out vec4 finalColor;
        void main()
        {
            float toEye = inversesqrt(dot(fragView, fragView));
            float nv = dot(fragNormal, fragView) * toEye;
            float s = max((fragNL + nv) * inversesqrt(2.0 + 2.0 * dot(toLight, fragView) * toEye), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            float highlight = s32 * s8 * 0.16;
            float r = 1.0 - max(nv, 0.0);
            float rim = r * r * r * 0.12;
            finalColor = vec4(fragBase + vec3(highlight + rim), colDiffuse.a);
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
            finalColor = vec4(colDiffuse.rgb * fragLight, colDiffuse.a);
        }
        """;

    private readonly int _toLightLoc;
    private readonly int _viewPosLoc;
    private readonly int _emissionLoc;
    private float _lastEmission = float.NaN;

    private LitShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _toLightLoc = Raylib.GetShaderLocation(Shader, "toLight");
        _viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        _emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        // The light shines down this way; the shader takes the direction toward it, already normalised.
        Raylib.SetShaderValue(Shader, _toLightLoc, -Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)), ShaderUniformDataType.Vec3);
        SetEmission(0);
    }

    /// <summary>Every term per pixel: for meshes whose normals vary over a triangle.</summary>
    public static LitShader PerPixel() => new(VertexSource, FragmentSource);

    /// <summary>The same picture for meshes whose every triangle has one normal, the light worked out per vertex.</summary>
    public static LitShader FlatFaces() => new(FlatVertexSource, FlatFragmentSource);

    /// <summary>The Low picture: light and ambient per vertex for every mesh, no highlight or rim.</summary>
    public static LitShader PerVertex() => new(CheapVertexSource, CheapFragmentSource);

    public Shader Shader { get; }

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
