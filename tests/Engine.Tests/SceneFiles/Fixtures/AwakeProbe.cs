using Engine.Core;
namespace Engine.Tests.SceneFiles.Fixtures;

/// <summary>Remembers what its authored value was when its creation hook ran.</summary>
public sealed class AwakeProbe : Component
{
    public int value = 1;
    public int seenInAwake = -1;

    protected internal override void Awake() => seenInAwake = value;
}
