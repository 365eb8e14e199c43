/*
 * Loads the demo scene from the repository's content folder, runs it for a while and checks that
 * physics, layers, camera, UI and assets work together. SceneManager's state is static, so scenes
 * are unloaded before and after the test.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.SceneFiles;
using Engine.UI;

namespace Engine.Tests.SceneFiles;

public sealed class DemoSceneTests : IDisposable
{
    public DemoSceneTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void DemoSceneLoadsAndItsCrateFallsOntoTheFloorTheCameraSees()
    {
        var scene = new Scene("demo") { RethrowFaults = true };
        var loaded = new SceneLoader().LoadFile(scene, Path.Combine(RepoRoot(), "content", "demo.scene.json"));
        var crate = loaded.Object("crate");
        scene.Begin();
        // 180 steps of 1/60 s are three simulated seconds, in which the crate has to land and come
        // to rest.
        for (var i = 0; i < 180; i++)
        {
            scene.Step(1 / 60f);
        }

        // The floor's top is at y = 0 and the crate is a unit cube turned about y only.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(Layers.Food, crate.Layer);

        var camera = scene.MainCamera!;
        Assert.Same(loaded.Component<Camera>("camera"), camera);
        var ray = camera.ScreenPointToRay(scene.ScreenSize / 2);
        // The crate is on the Food layer, so leaving that layer out lets the ray reach the floor
        // even with the crate in its way.
        Assert.True(scene.Physics.Raycast(ray, 100f, Layers.AllBut(Layers.Food), out var hit));
        Assert.Same(loaded.Object("floor"), hit.Collider.SceneObject);

        Assert.Equal("Brindlecove", loaded.Component<TextLabel>("title").text);
        Assert.NotNull(loaded.Component<Button>("button"));
        Assert.Same(loaded.Asset<Sprite>("buttonFace"), loaded.Component<Image>("button").sprite);
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the first folder that holds the solution file,
        // so the test does not depend on the current directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecove.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Brindlecove.slnx not found above " + AppContext.BaseDirectory);
    }
}
