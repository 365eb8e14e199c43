namespace Engine.SceneFiles;

/// <summary>What an id in a scene file names.</summary>
public enum IdKind
{
    Asset,
    Prototype,
    Object,
}
