/*
 * Gives copy and reuse tests fields to change and compare: plain values, collections, references,
 * delegates and NonCopied state, with hooks that count their calls.
 */
using Engine.Core;

namespace Engine.Tests.Fixtures;

/// <summary>State of every kind a copy's life changes: what a reused copy must not carry into its next life.</summary>
public sealed class LifeProbe : Component
{
    public int value;
    public string label = "";
    public List<string> tags = new();
    public int[] slots = [];
    public List<LifeProbe> friends = new();
    public LifeProbe? self;
    public Action? listeners;
    public Journal? journal;

    [NonCopied]
    public int visits = 5;

    [NonCopied]
    public List<int>? cache;

    private readonly List<string> _seen = new();
    private readonly Action _onPing;

    /// <summary>
    /// The lambda captures this instance and reads value when pinged. A copy that took over the
    /// delegate itself would write to the prototype's _seen, not its own.
    /// </summary>
    public LifeProbe() => _onPing = () => _seen.Add("ping:" + value);

    public int awakes;
    public int starts;
    public int updates;

    public IReadOnlyList<string> Seen => _seen;

    public void Ping() => _onPing();

    protected internal override void Awake()
    {
        awakes++;
        journal?.Add($"{SceneObject.Name}:Awake:{value}:{tags.Count}");
    }

    protected internal override void Start() => starts++;

    protected internal override void Update() => updates++;
}
