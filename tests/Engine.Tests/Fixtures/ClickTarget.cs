using Engine.Core;
namespace Engine.Tests.Fixtures;

/// <summary>The public operation a test button is bound to.</summary>
public sealed class ClickTarget : Component
{
    public int presses;

    public void Press() => presses++;

    public void Jam() => throw new InvalidOperationException("button jammed");

    /// <summary>An operation with a result: a button calls it for its effect.</summary>
    public bool PressAndTell() => ++presses > 0;
}
