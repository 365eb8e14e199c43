using Engine.Core;
namespace Engine.Tests;

/// <summary>A fresh scene per test that rethrows faults, and nothing left loaded afterwards.</summary>
public abstract class SceneTest : IDisposable
{
    protected SceneTest()
    {
        SceneManager.UnloadAll();
        Scene = new Scene("test", seed: 1) { RethrowFaults = true };
    }

    protected Scene Scene { get; }

    /// <summary>Steps whole frames; the default frame is exactly one physics step long.</summary>
    protected void Run(int frames, float frameSeconds = 0.02f)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(frameSeconds);
        }
    }

    public void Dispose()
    {
        SceneManager.UnloadAll();
        GC.SuppressFinalize(this);
    }
}
