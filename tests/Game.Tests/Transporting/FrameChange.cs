using Engine.Core;

namespace Game.Tests.Transporting;

/// <summary>Runs a change once, at its own turn in a frame's updates: between the objects made before it and after it.</summary>
internal sealed class FrameChange : Component
{
    public Action? next;

    protected internal override void Update()
    {
        var change = next;
        next = null;
        change?.Invoke();
    }
}
