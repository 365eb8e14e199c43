using Engine.Core;
using Engine.Rendering;

namespace Game.Tests.Restaurant;

/// <summary>The prototypes and assets a scene summary has met so far, each once, in the order met.</summary>
internal sealed class SceneSummaryReferences
{
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);

    public List<SceneObject> Prototypes { get; } = new();

    public List<Asset> Assets { get; } = new();

    public void Note(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is { } parent)
        {
            root = parent.SceneObject;
        }

        if (root.IsPrototype && _seen.Add(root))
        {
            Prototypes.Add(root);
        }
    }

    public void Note(Asset asset)
    {
        if (_seen.Add(asset))
        {
            Assets.Add(asset);
        }
    }
}
