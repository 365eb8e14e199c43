using System.Globalization;
using Engine;
using Game.Common;
using Game.Selling;

namespace Game.Autoplay;

/// <summary>
/// Watches a running restaurant and sums it up in one line: simulated time, cash, the four upgrade levels
/// and the customers served and lost. Customers are counted as they leave: paid and served, or angry.
/// As a component of the scene it looks every frame; a test that steps the scene itself may instead call
/// <see cref="Observe"/> after each step.
/// </summary>
public sealed class HeadlessSummary : Component
{
    private readonly HashSet<ClientAI> _counted = new(ReferenceEqualityComparer.Instance);

    public int Served { get; private set; }

    public int Lost { get; private set; }

    /// <summary>Adds the summary to <paramref name="scene"/> so it counts from now on; one per scene.</summary>
    public static HeadlessSummary Attach(Scene scene) =>
        scene.FindFirst<HeadlessSummary>() ?? scene.CreateObject("Headless Summary").AddComponent<HeadlessSummary>();

    /// <summary>
    /// The summary line of <paramref name="scene"/>. Without an attached summary nobody counted the
    /// customers, and the line says so with "-".
    /// </summary>
    public static string LineFor(Scene scene) =>
        scene.FindFirst<HeadlessSummary>() is { } summary ? summary.Line() : Format(scene, null, null);

    public void Observe()
    {
        foreach (var client in Scene.FindAll<ClientAI>())
        {
            if (_counted.Contains(client))
            {
                continue;
            }

            if (client.HasBeenServed)
            {
                _counted.Add(client);
                Served++;
            }
            else if (client.HasBeenCompleted || client.GetRequestedFood() == ClientAI.NOT_ALLOWED)
            {
                _counted.Add(client);
                Lost++;
            }
        }

        // Customers that have left the scene are never seen again.
        _counted.RemoveWhere(static c => c.SceneObject is null || c.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The summary line, for example
    /// "Summary: 600.0 s simulated, cash 1234.50, production 3, income 2, waiters 1, registers 2, served 140, lost 6".
    /// </summary>
    public string Line() => Format(Scene, Served, Lost);

    protected override void Update() => Observe();

    private static string Format(Scene scene, int? served, int? lost)
    {
        var manager = SceneManager.FindFirst<GameManager>();
        var cash = Economy.Instance?.cash?.GetValue() ?? float.NaN;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: {scene.Time.TimeSinceStart:0.0} s simulated, cash {cash:0.00}, production {Level(manager?.productionUpgrade)}, income {Level(manager?.incomeUpgrade)}, waiters {Level(manager?.waiterUpgrade)}, registers {Level(manager?.cashUpgrade)}, served {Count(served)}, lost {Count(lost)}");
    }

    private static string Count(int? n) => n is { } v ? v.ToString(CultureInfo.InvariantCulture) : "-";

    private static string Level(Upgrades.GenericUpgrade? upgrade) =>
        upgrade is null ? "-" : upgrade.CurrentLevel.ToString(CultureInfo.InvariantCulture);
}
