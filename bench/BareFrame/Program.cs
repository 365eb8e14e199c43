using System.Numerics;
using Raylib_cs;

// The floor for the game's frame cost: a plain Raylib-cs loop at the game's window size and flags without
// MSAA, drawing what a simple 3D game draws: a floor and 41 cube meshes under a directional light and 20 text
// labels. It runs `--frames N` frames (default 600) at the game's 60 fps cap and closes. Kept unchanged so
// that figures measured against it stay comparable.
const string VertexSource =
    """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matNormal;
    out vec3 fragNormal;
    void main()
    {
        fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
const string FragmentSource =
    """
    #version 330
    in vec3 fragNormal;
    uniform vec4 colDiffuse;
    out vec4 finalColor;
    void main()
    {
        float light = max(dot(normalize(fragNormal), normalize(vec3(0.4, 1.0, 0.3))), 0.0);
        finalColor = vec4(colDiffuse.rgb * (0.45 + 0.55 * light), colDiffuse.a);
    }
    """;

var frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(1280, 800, "Brindlecove");
Raylib.SetTargetFPS(60);

var floor = Raylib.GenMeshPlane(24, 24, 1, 1);
var cube = Raylib.GenMeshCube(1, 1, 1);
var lit = Raylib.LoadMaterialDefault();
lit.Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
var font = File.Exists(FontPath) ? Raylib.LoadFontEx(FontPath, 32, null, 0) : Raylib.GetFontDefault();
var labels = Enumerable.Range(1, 20).Select(i => $"Label number {i}").ToArray();
var camera = new Camera3D
{
    Position = new Vector3(0, 9, 11),
    Target = new Vector3(0, 0, 1),
    Up = Vector3.UnitY,
    FovY = 45,
    Projection = CameraProjection.Perspective,
};

for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    var t = (float)Raylib.GetTime();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.BeginMode3D(camera);
    SetColor(ref lit, new Color(222, 205, 170, 255));
    Raylib.DrawMesh(floor, lit, Matrix4x4.Identity);
    for (var i = 0; i < 41; i++)
    {
        var x = (i % 7) - 3f;
        var z = (i / 7) - 2.5f;
        var m = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(t + i) * Matrix4x4.CreateTranslation(x * 1.6f, 0.3f, z * 1.6f);
        SetColor(ref lit, new Color((byte)(80 + (i * 4)), (byte)(200 - (i * 3)), (byte)(120 + (i * 2)), (byte)255));
        Raylib.DrawMesh(cube, lit, Matrix4x4.Transpose(m));
    }

    Raylib.EndMode3D();
    for (var i = 0; i < 20; i++)
    {
        Raylib.DrawTextEx(font, labels[i], new Vector2(20 + ((i % 4) * 310), 20 + ((i / 4) * 40)), 24, 0, Color.DarkBrown);
    }

    Raylib.EndDrawing();
}

Raylib.UnloadFont(font);
Raylib.UnloadMaterial(lit);
Raylib.UnloadMesh(floor);
Raylib.UnloadMesh(cube);
Raylib.CloseWindow();

static unsafe void SetColor(ref Material material, Color color) => material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
