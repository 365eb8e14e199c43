using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Rendering;
using Game;
using Raylib_cs;

namespace Desktop.Feedback;

/// <summary>
/// Every food's order icon, rendered from the food's own prototype (its shapes, colours and outlines, seen
/// from the main camera's side) into a texture. The bubble then shows what the board shows. All foods share
/// one scale, so a small food stays small in its bubble and a long one long. The icons are rendered a few a
/// frame once the first picture is up; until a food's icon is there, its bubble draws its little picture
/// and the recipe book an empty disc.
/// </summary>
internal sealed class FoodIcons : IDisposable
{
    /// <summary>Rendered size of one icon in pixels; drawn smaller, it is filtered down.</summary>
    public const int TextureSize = 160;

    private readonly List<Entry> _entries = new();
    private readonly List<Pending> _pending = new();
    private int _next;
    private FramePainter? _framePainter;
    private ShapeLibrary? _shapes;
    private SpritePainter? _painter;

    /// <summary>The icons rendered so far, in food database order.</summary>
    public int Count => _entries.Count;

    /// <summary>True once every food's icon is rendered (at once for a scene without foods).</summary>
    public bool Done => _next == _pending.Count;

    public string IdentifierAt(int index) => _entries[index].Identifier;

    /// <summary>The icon rendered for this order sprite (stored upside down, as render textures are).</summary>
    public bool TryGet(Sprite? sprite, out Texture2D texture)
    {
        foreach (var entry in _entries)
        {
            if (ReferenceEquals(entry.Sprite, sprite))
            {
                texture = entry.Texture;
                return true;
            }
        }

        texture = default;
        return false;
    }

    /// <summary>
    /// Takes the shapes of every food in the scene's food database (none when the scene has no game manager);
    /// <see cref="RenderNext"/> then renders them and hands each to <paramref name="painter"/> as the picture of
    /// that food's order sprite.
    /// </summary>
    public void Plan(Scene scene, ShapeLibrary shapes, SpritePainter painter)
    {
        var manager = scene.FindFirst<GameManager>();
        if (manager?.foodDatabase is not { Count: > 0 } foods)
        {
            return;
        }

        _shapes = shapes;
        _painter = painter;
        _framePainter = new FramePainter(shapes);
        var view = ViewRotation(scene.MainCamera);
        var largest = 0.01f;
        var planned = new List<(string Identifier, Sprite Sprite, List<Part> Parts)>();
        foreach (var food in foods)
        {
            if (food is null)
            {
                continue;
            }

            var parts = new List<Part>();
            CollectParts(food.SceneObject, view, parts, out var extent);
            largest = Math.Max(largest, extent);
            if (food.foodSprite is { } sprite)
            {
                planned.Add((food.identifier, sprite, parts));
            }
        }

        // One scale for all: the largest food fills its icon with a little room to spare.
        var camera = IconCamera(view, largest * 2.2f);
        foreach (var (identifier, sprite, parts) in planned)
        {
            _pending.Add(new Pending(identifier, sprite, parts, camera));
        }
    }

    /// <summary>Renders the next <paramref name="count"/> icons (fewer when fewer are left).</summary>
    public void RenderNext(int count)
    {
        var list = new DrawList();
        for (var left = count; left > 0 && !Done; left--)
        {
            var pending = _pending[_next++];
            list.Clear();
            list.SetCamera(pending.Camera, 0.01f, 100f);
            foreach (var part in pending.Parts)
            {
                if (part.Outline)
                {
                    _shapes!.AddOutline(list, part.Shape, part.ShapeToFood, Colors.Shade(part.Color, 0.45f), OutlineThickness(part.ShapeToFood));
                }

                _shapes!.AddLit(list, part.Shape, part.ShapeToFood, part.Color, part.Emission);
            }

            var texture = Raylib.LoadRenderTexture(TextureSize, TextureSize);
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _framePainter!.Play(list);
            Raylib.EndTextureMode();
            // Mipmaps: drawn at a third of its size, the icon stays smooth instead of speckled. They are made
            // from a read-back copy: a software GL spends tens of milliseconds on its first mipmap generation.
            var image = Raylib.LoadImageFromTexture(texture.Texture);
            Raylib.UnloadRenderTexture(texture);
            Raylib.ImageMipmaps(ref image);
            var colour = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(colour, TextureFilter.Trilinear);
            _entries.Add(new Entry(pending.Identifier, pending.Sprite, colour));
            _painter!.SetPicture(pending.Sprite, colour, flipped: true);
        }
    }

    /// <summary>
    /// Writes every icon side by side at <paramref name="size"/> pixels each, in database order, on a
    /// transparent background: a sheet for looking at them together (and for checking they differ).
    /// </summary>
    public bool WriteSheet(string path, int size, Engine.Core.Log log)
    {
        if (_entries.Count == 0)
        {
            log.Error($"No food icons to write to {path}: the scene has no food database");
            return false;
        }

        var sheet = Raylib.LoadRenderTexture(size * _entries.Count, size);
        Raylib.BeginTextureMode(sheet);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        for (var i = 0; i < _entries.Count; i++)
        {
            var texture = _entries[i].Texture;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(i * size, 0, size, size), Vector2.Zero, 0, Raylib_cs.Color.White);
        }

        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(sheet.Texture);
        Raylib.ImageFlipVertical(ref image);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(sheet);
        if (ok)
        {
            log.Info($"Food icons written: {path} ({_entries.Count} foods, {size} pixels each)");
        }
        else
        {
            log.Error($"Food icons could not be written: {path}");
        }

        return ok;
    }

    public void Dispose()
    {
        foreach (var entry in _entries)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    /// <summary>The main camera's turn (only its pitch and yaw matter): foods are seen as the player sees them.</summary>
    private static Quaternion ViewRotation(Engine.Rendering.Camera? camera)
    {
        if (camera is null)
        {
            return Quaternion.CreateFromYawPitchRoll(MathF.PI, 0.8f, 0);
        }

        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var yaw = MathF.Atan2(forward.X, forward.Z);
        // A little flatter than the player's view: the side of a food tells as much as its top.
        var pitch = Math.Clamp(MathF.Asin(Math.Clamp(-forward.Y, -1, 1)) * 0.85f, 0.2f, 1.2f);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    private static Camera3D IconCamera(Quaternion view, float viewHeight)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        return new Camera3D
        {
            Position = -forward * 20f,
            Target = Vector3.Zero,
            Up = Vector3.Transform(Vector3.UnitY, view),
            FovY = viewHeight,
            Projection = CameraProjection.Orthographic,
        };
    }

    /// <summary>
    /// The food's shapes relative to its own origin, recentred on their middle as seen along the view, and
    /// how far they reach from it across the view (half the larger of width and height).
    /// </summary>
    private static void CollectParts(SceneObject food, Quaternion view, List<Part> parts, out float extent)
    {
        extent = 0;
        if (!Matrix4x4.Invert(food.Transform.LocalToWorld, out var toFood))
        {
            return;
        }

        var toView = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(view));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in food.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.shape is PrimitiveShape.None or PrimitiveShape.Plane)
            {
                continue;
            }

            var m = Matrix4x4.CreateScale(renderer.size) * Matrix4x4.CreateTranslation(renderer.offset) * renderer.Transform.LocalToWorld * toFood;
            var material = renderer.MainMaterial;
            parts.Add(new Part(renderer.shape, m, material?.color ?? Engine.Rendering.Color.White, material?.emission ?? 0, renderer.outline));
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var seen = Vector3.Transform(Vector3.Transform(local, m), toView);
                min = Vector3.Min(min, seen);
                max = Vector3.Max(max, seen);
            }
        }

        if (parts.Count == 0)
        {
            return;
        }

        var centre = Vector3.Transform((min + max) / 2, view);
        var recentre = Matrix4x4.CreateTranslation(-centre);
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i] = parts[i] with { ShapeToFood = parts[i].ShapeToFood * recentre };
        }

        extent = Math.Max(max.X - min.X, max.Y - min.Y) / 2;
    }

    private static float OutlineThickness(Matrix4x4 m)
    {
        var size = Math.Max(0.05f, new Vector3(m.M11, m.M12, m.M13).Length());
        return Math.Clamp(0.05f / size, 0.02f, 0.15f);
    }

    private sealed record Entry(string Identifier, Sprite Sprite, Texture2D Texture);

    private readonly record struct Part(PrimitiveShape Shape, Matrix4x4 ShapeToFood, Engine.Rendering.Color Color, float Emission, bool Outline);

    private sealed record Pending(string Identifier, Sprite Sprite, List<Part> Parts, Camera3D Camera);
}
