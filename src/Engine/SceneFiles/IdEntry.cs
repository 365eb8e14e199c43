using Engine.Core;
namespace Engine.SceneFiles;

/// <summary>One id of a loaded scene: an asset, or a scene object (live or prototype), and where it was written.</summary>
public sealed record IdEntry(string Id, IdKind Kind, object Target, string File, int Line)
{
    public SceneObject? SceneObject => Target as SceneObject;
}
