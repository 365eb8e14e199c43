using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Fixtures;

/// <summary>Makes a copy of another prototype from inside its own copy hook.</summary>
public sealed class CopySpawner : Component, ICopyAware
{
    public CopyProbe? toCopy;
    public CopySpawner? self;
    public CopyProbe? made;

    public void OnCopied(Component prototype)
    {
        if (toCopy is not null)
        {
            made = Scene.Instantiate(toCopy, Vector3.Zero, Quaternion.Identity);
        }
    }
}
