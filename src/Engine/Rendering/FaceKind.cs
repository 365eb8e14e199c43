namespace Engine.Rendering;

/// <summary>A face the host paints on the front of a shape whose first material carries it.</summary>
public enum FaceKind
{
    None,
    Happy,
    Sad,
    Angry,
}
