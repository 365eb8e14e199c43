using System.Numerics;
using Engine.UI;

namespace Engine.Input;

/// <summary>One finger (or the mouse) touching the screen. Objects are reused per finger id.</summary>
public sealed class Finger
{
    internal Finger(int index)
    {
        Index = index;
    }

    public int Index { get; }

    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    public bool IsDown { get; internal set; }

    /// <summary>The press landed on a screen button: the scene never hears of this finger.</summary>
    public bool TakenByScreen { get; internal set; }

    internal Button? pressedButton;
    internal bool downRaised;
    internal bool upPending;
    internal bool downPending;

    /// <summary>A new press came while this finger's lift was still to be dispatched: it goes down next frame.</summary>
    internal bool pressAfterUp;
    internal Vector2 pressAfterUpAt;
}
