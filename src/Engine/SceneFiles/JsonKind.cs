namespace Engine.SceneFiles;

/// <summary>The kind of a value in a scene file.</summary>
public enum JsonKind
{
    Null,
    True,
    False,
    Number,
    String,
    Array,
    Object,
}
