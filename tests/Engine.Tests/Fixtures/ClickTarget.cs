using Engine.Core;
namespace Engine.Tests.Fixtures;

/// <summary>The public operation a test button is bound to.</summary>
public sealed class ClickTarget : Component
{
    public int presses;

    public void Press() => presses++;

    public void Jam() => throw new InvalidOperationException("button jammed");
}
