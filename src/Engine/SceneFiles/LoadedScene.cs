using Engine.Core;
namespace Engine.SceneFiles;

/// <summary>What a load put into a scene, by id: objects, prototypes and assets, and the files read.</summary>
public sealed class LoadedScene
{
    private readonly Dictionary<string, IdEntry> _ids;

    internal LoadedScene(Scene scene, Dictionary<string, IdEntry> ids, List<string> files)
    {
        Scene = scene;
        _ids = ids;
        Files = files;
    }

    public Scene Scene { get; }

    /// <summary>The files read, the one asked for first, then its includes in the order met.</summary>
    public IReadOnlyList<string> Files { get; }

    public IReadOnlyCollection<IdEntry> Ids => _ids.Values;

    public bool TryGet(string id, out IdEntry entry) => _ids.TryGetValue(id, out entry!);

    /// <summary>The live object with this id.</summary>
    public SceneObject Object(string id) => Find(id, IdKind.Object).SceneObject!;

    /// <summary>The prototype root or prototype child with this id.</summary>
    public SceneObject Prototype(string id) => Find(id, IdKind.Prototype).SceneObject!;

    public T Asset<T>(string id) where T : class =>
        Find(id, IdKind.Asset).Target as T ?? throw new KeyNotFoundException($"Asset '{id}' is not a {typeof(T).Name}.");

    /// <summary>The first <typeparamref name="T"/> on the object or prototype with this id.</summary>
    public T Component<T>(string id) where T : class
    {
        if (!_ids.TryGetValue(id, out var entry) || entry.SceneObject is null)
        {
            throw new KeyNotFoundException($"No object or prototype has id '{id}'.");
        }

        return entry.SceneObject.GetComponent<T>() ?? throw new KeyNotFoundException($"'{id}' has no {typeof(T).Name}.");
    }

    private IdEntry Find(string id, IdKind kind)
    {
        if (!_ids.TryGetValue(id, out var entry) || entry.Kind != kind)
        {
            throw new KeyNotFoundException($"No {kind.ToString().ToLowerInvariant()} has id '{id}'.");
        }

        return entry;
    }
}
