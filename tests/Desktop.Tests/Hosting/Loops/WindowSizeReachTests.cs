using System.Numerics;
using Desktop.Hosting.Loops;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Merging;
using Game.Transporting;
using Camera = Engine.Rendering.Camera;
using Ray = Engine.Rendering.Ray;

namespace Desktop.Tests.Hosting.Loops;

/// <summary>
/// At every supported window size, everything the player drops foods on (each slot of every board, each
/// counter place, the bin) is on the screen, clear of every screen widget, and found by the drag ray
/// through its screen point within the ray's 10 units: the ray lands inside its volume.
/// </summary>
public sealed class WindowSizeReachTests : IDisposable
{
    private const float DragReach = 10f;

    public WindowSizeReachTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    public static TheoryData<int, int> Sizes => new()
    {
        { WindowLoop.MinWidth, WindowLoop.MinHeight },
        { 1024, 768 },
        { WindowLoop.DefaultWidth, WindowLoop.DefaultHeight },
        { 1440, 900 },
        { 1920, 1080 },
        { 1920, 800 },
        { 2560, 1080 },
        { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EverySlotCounterPlaceAndTheBinAreOnScreenClearOfWidgetsAndWithinTheDragRay(int width, int height)
    {
        using var save = new TempFolder();
        var scene = RestaurantFixture.Load(save.Path);
        var screen = new Vector2(width, height);
        scene.ScreenSize = screen;
        var camera = scene.MainCamera!;
        var widgets = Widgets(scene, screen);
        var problems = new List<string>();

        var boards = scene.FindAll<MergeBoard>(includeInactive: true);
        Assert.NotEmpty(boards);
        foreach (var board in boards)
        {
            // One board at a time is in play; the drag ray sees only the active one.
            foreach (var other in boards)
            {
                other.SceneObject.SetActive(ReferenceEquals(other, board));
            }

            var slots = board.SceneObject.GetComponentsInChildren<Slot>(includeInactive: true);
            Assert.NotEmpty(slots);
            foreach (var slot in slots)
            {
                var volume = slot.GetComponent<Collider>()!.WorldBounds;
                var name = $"{board.SceneObject.Name} {slot.SceneObject.Name}";
                Check(scene, camera, screen, widgets, name, volume, problems);
                // Its whole tile, not just its middle, stays clear of the widgets.
                foreach (var corner in Corners(volume))
                {
                    if (camera.WorldToScreenPoint(corner, screen, out var point) && widgets.FirstOrDefault(w => w.Rect.Contains(point)) is { Name: { } widget })
                    {
                        problems.Add($"{name}: a corner of it is under {widget}");
                    }
                }
            }
        }

        var places = scene.FindAll<CountertopTrigger>();
        Assert.NotEmpty(places);
        foreach (var place in places)
        {
            Check(scene, camera, screen, widgets, place.SceneObject.Name, place.GetComponent<Collider>()!.WorldBounds, problems);
        }

        // The bin shows while a food is dragged.
        var bin = Assert.Single(scene.FindAll<DeleteTrigger>(includeInactive: true));
        bin.SceneObject.SetActive(true);
        Check(scene, camera, screen, widgets, "the bin", bin.GetComponent<Collider>()!.WorldBounds, problems);

        Assert.True(problems.Count == 0, $"{width}x{height}:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    /// <summary>The drag ray through the screen point of the volume's middle lands inside the volume, within reach, on screen and clear of widgets.</summary>
    private static void Check(Scene scene, Camera camera, Vector2 screen, List<(string Name, ScreenRect Rect)> widgets, string name, Bounds volume, List<string> problems)
    {
        if (!camera.WorldToScreenPoint(Aim(volume), screen, out var point) || point.X < 0 || point.Y < 0 || point.X > screen.X || point.Y > screen.Y)
        {
            problems.Add($"{name}: off the screen at {point}");
            return;
        }

        if (widgets.FirstOrDefault(w => w.Rect.Contains(point)) is { Name: { } widget })
        {
            problems.Add($"{name}: under {widget} at {point}");
        }

        Ray ray = camera.ScreenPointToRay(point, screen);
        if (!scene.Physics.Raycast(ray, DragReach, Layers.AllBut(Layers.IgnoreRaycast), out var hit))
        {
            problems.Add($"{name}: the drag ray through {point} hits nothing within {DragReach} units (the volume is {Vector3.Distance(ray.Origin, volume.Center):0.0} away)");
            return;
        }

        var grown = new Bounds(volume.Min - new Vector3(0.01f), volume.Max + new Vector3(0.01f));
        if (!grown.Contains(hit.Point))
        {
            problems.Add($"{name}: the drag ray lands on {hit.Collider.SceneObject.Name} at {hit.Point}, outside its volume {volume.Min}..{volume.Max}");
        }
    }

    /// <summary>Every screen widget drawn over the scene that takes presses or hides it: images and buttons of active canvases.</summary>
    private static List<(string Name, ScreenRect Rect)> Widgets(Scene scene, Vector2 screen)
    {
        var widgets = new List<(string, ScreenRect)>();
        foreach (var image in scene.FindAll<Image>())
        {
            if (image.followWorld || image.SceneObject.GetComponentInParent<Canvas>() is null || image.GetComponent<RectTransform>() is not { } layout)
            {
                continue;
            }

            widgets.Add((image.SceneObject.Name, layout.GetScreenRect(screen)));
        }

        Assert.NotEmpty(widgets);
        return widgets;
    }

    /// <summary>Where the player aims: the middle of the volume, low down, where the surface under it shows.</summary>
    private static Vector3 Aim(Bounds b) => new(b.Center.X, b.Min.Y + ((b.Max.Y - b.Min.Y) * 0.1f), b.Center.Z);

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        // A slot's volume is a little larger than its tile, which lies low in it; the tile is what the player sees.
        var inset = (b.Max - b.Min) * 0.04f;
        var y = b.Min.Y + ((b.Max.Y - b.Min.Y) * 0.2f);
        yield return new Vector3(b.Min.X + inset.X, y, b.Min.Z + inset.Z);
        yield return new Vector3(b.Max.X - inset.X, y, b.Min.Z + inset.Z);
        yield return new Vector3(b.Min.X + inset.X, y, b.Max.Z - inset.Z);
        yield return new Vector3(b.Max.X - inset.X, y, b.Max.Z - inset.Z);
    }
}
