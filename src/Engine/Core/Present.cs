using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>The one presence test: a reference is present when it is set and its object is not destroyed.</summary>
public static class Present
{
    public static bool IsPresent([NotNullWhen(true)] this Component? component) =>
        component is not null && component.SceneObject is not null && !component.SceneObject.IsDestroyed;

    public static bool IsPresent([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsPresent([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.SceneObject.IsDestroyed;
}
