using System.Reflection;
using Engine.Core;

namespace Engine.SceneFiles;

/// <summary>
/// Loads scene files (JSON under content/) into a <see cref="Scene"/> through its public API.
/// <para>A file holds up to four lists: <c>"include"</c> (other files, relative to this one),
/// <c>"assets"</c> (<c>{"id","type", fields...}</c>), <c>"prototypes"</c> and <c>"objects"</c>
/// (<c>{"id","name","active","position","rotation" (Euler degrees),"scale","layer","components","children"}</c>,
/// a component being <c>{"type","enabled", fields...}</c>). References are written <c>"#id"</c> or
/// <c>"#id/ComponentType"</c>. An object with <c>"prototype": "#id"</c> is a copy of that prototype; its
/// keys override the copy's, and a component entry of a type the copy has sets that component's values.</para>
/// <para>Components are constructed, then the authored values applied; the caller then calls
/// <see cref="Scene.Begin"/>. A bad file throws one <see cref="SceneLoadException"/> naming the file, line
/// and place; the scene may then hold part of the file and should be thrown away.</para>
/// </summary>
public sealed class SceneLoader
{
    /// <summary>A scene file longer than this is not read.</summary>
    public const long MaxFileBytes = 64L << 20;

    private readonly Assembly[] _assemblies;

    /// <param name="assemblies">Assemblies to look for component and asset types in, besides the engine
    /// and the loaded assemblies that reference it.</param>
    public SceneLoader(params Assembly[] assemblies)
    {
        _assemblies = assemblies;
    }

    /// <summary>
    /// Includes read from another file: an include written as the key (e.g. <c>"upgrades.json"</c>) is read
    /// from the value's path instead, so a scene can be played against other tables without editing it.
    /// </summary>
    public Dictionary<string, string> ReplacedIncludes { get; } = new(StringComparer.Ordinal);

    /// <summary>Loads <paramref name="path"/> (and its includes) into <paramref name="scene"/>.</summary>
    public LoadedScene LoadFile(Scene scene, string path) => Load(scene, path, null);

    /// <summary>Loads scene-file text; <paramref name="fileName"/> names it in errors and anchors its includes.</summary>
    public LoadedScene LoadText(Scene scene, string json, string fileName = "inline.scene.json") => Load(scene, fileName, json);

    private LoadedScene Load(Scene scene, string file, string? text)
    {
        if (scene.IsRunning)
        {
            throw new InvalidOperationException($"Load '{file}' before the scene begins: its hooks must run after the authored values are in place.");
        }

        var build = new SceneBuild(scene, _assemblies, ReplacedIncludes);
        build.AddFile(file, text);
        return build.Finish();
    }
}
