using Engine.Core;
using Engine.Input;
namespace Engine.Tests.Fixtures;

/// <summary>Notes each frame in which S reads as gone down.</summary>
public sealed class KeyWatcher : Component
{
    public readonly List<long> framesDown = new();

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.S))
        {
            framesDown.Add(Time.FrameCount);
        }
    }
}
