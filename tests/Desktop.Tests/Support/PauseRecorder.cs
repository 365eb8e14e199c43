using Engine.Core;

namespace Desktop.Tests.Support;

/// <summary>Records the application pause hooks it receives.</summary>
public sealed class PauseRecorder : Component
{
    public List<bool> Calls { get; } = new();

    protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
}
