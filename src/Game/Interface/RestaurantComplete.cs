using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Common.Data.Saving;
using Game.Goals;
using Game.Merging;
using Game.Upgrades;

namespace Game.UI;

/// <summary>
/// The moment the last level of every upgrade is bought: a panel with the time played, the customers
/// served, the share lost and the goals reached, and what comes next (goals that follow the income). It
/// opens once in a game's life (the settings file keeps that it was shown) and the first touch closes it,
/// through its full-screen button, as the welcome back panel does. It changes nothing of the game.
/// </summary>
public sealed class RestaurantComplete : Component
{
    public const string ShownKey = "record.complete";

    /// <summary>The panel's template (inactive), with a button over the whole screen bound to <see cref="Close"/>.</summary>
    public SceneObject? panel;

    /// <summary>The template's label for the figures of the game.</summary>
    public TextLabel? statsText;
    public PlayRecord? record;
    public GoalTracker? tracker;

    private SceneObject? _shown;
    private KitchenHelper? _helper;

    public bool IsOpen => _shown is not null && _shown.ActiveSelf && !_shown.IsDestroyed;

    /// <summary>What the panel says of the game ("" until it opens).</summary>
    public string StatsLine { get; private set; } = "";

    public void Close() => _shown?.SetActive(false);

    // Found once: the helper is a table like the others, and a game without one is complete without it.
    protected override void Start() => _helper = Scene.FindFirst<KitchenHelper>();

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (_shown is not null || panel is null || manager is null || GameSettings.GetBool(ShownKey, false) || !AllBought(manager))
        {
            return;
        }

        GameSettings.SetBool(ShownKey, true);
        GameSettings.Flush();
        StatsLine = Describe();
        var canvas = panel.GetComponentInParent<Canvas>();
        _shown = Scene.Instantiate(panel, Vector3.Zero, Quaternion.Identity, canvas?.Transform ?? panel.Transform.Parent);
        foreach (var label in _shown.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            if (statsText is not null && label.SceneObject.Name == statsText.SceneObject.Name)
            {
                label.text = StatsLine;
            }
        }

        _shown.SetActive(true);
        Log.Info("Restaurant complete: " + StatsLine);
    }

    private bool AllBought(GameManager manager) =>
        IsLast(manager.productionUpgrade) && IsLast(manager.incomeUpgrade) && IsLast(manager.waiterUpgrade) && IsLast(manager.cashUpgrade)
        && (!_helper.IsPresent() || IsLast(_helper.helperUpgrade));

    private static bool IsLast(GenericUpgrade upgrade) => upgrade.data.entries.Count > 0 && float.IsNaN(upgrade.Price);

    private string Describe()
    {
        var seconds = record?.Seconds ?? 0;
        var served = record?.Served ?? 0;
        var lost = record?.Lost ?? 0;
        var minutes = (int)(seconds / 60);
        var share = served + lost == 0 ? 0 : 100.0 * lost / (served + lost);
        var goals = tracker?.DoneInAll ?? 0;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Played {minutes / 60} h {minutes % 60:00} min · {served:N0} customers served · {share:0.0} % lost · {goals} goals reached");
    }
}
