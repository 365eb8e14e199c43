using System.Globalization;
using Engine.Core;
using Game.Common;
using Game.Selling;

namespace Game.Autoplay;

/// <summary>
/// Watches a running restaurant and sums it up in one line: simulated time, cash, the four upgrade levels
/// and the customers served and lost. Customers are counted as they leave: paid and served, or angry.
/// Call <see cref="Observe"/> once per frame, after the scene steps, and <see cref="Line"/> at the end.
/// </summary>
public sealed class HeadlessSummary
{
    private readonly Scene _scene;
    private readonly HashSet<ClientAI> _counted = new(ReferenceEqualityComparer.Instance);

    // Filled again each frame: looking allocates nothing.
    private readonly List<ClientAI> _clients = new();

    public HeadlessSummary(Scene scene) => _scene = scene;

    public int Served { get; private set; }

    public int Lost { get; private set; }

    public void Observe()
    {
        _scene.FindAll(_clients);
        foreach (var client in _clients)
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
    public string Line()
    {
        var manager = SceneManager.FindFirst<GameManager>();
        // A scene without an economy (a demo) has no cash to tell of.
        var cash = Economy.Instance?.cash is { } held
            ? string.Create(CultureInfo.InvariantCulture, $"cash {held.GetValue():0.00}")
            : "no economy";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: {_scene.Time.TimeSinceStart:0.0} s simulated, {cash}, production {Level(manager?.productionUpgrade)}, income {Level(manager?.incomeUpgrade)}, waiters {Level(manager?.waiterUpgrade)}, registers {Level(manager?.cashUpgrade)}, served {Served}, lost {Lost}");
    }

    private static string Level(Upgrades.GenericUpgrade? upgrade) =>
        upgrade is null ? "-" : upgrade.CurrentLevel.ToString(CultureInfo.InvariantCulture);
}
