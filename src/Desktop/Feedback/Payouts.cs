using System.Numerics;
using System.Text;
using Engine;
using Game;
using Game.Common;
using Game.Selling;

namespace Desktop;

/// <summary>
/// Notices customers paying (a customer that has just been served while the cash went up) and keeps a
/// floating "+$…" for each over the place it paid, rising and fading. The texts' bytes are kept per
/// amount, so a price paid again costs nothing.
/// </summary>
internal sealed class Payouts
{
    public const float Seconds = 1.4f;

    /// <summary>How far above the customer's position the text starts, in world units, when it has no order icon.</summary>
    public const float HeadHeight = 1.9f;

    private const int MaxFloaters = 12;
    private const int MaxTexts = 256;

    private readonly List<ClientAI> _served = new(64);
    private readonly List<ClientAI> _payers = new(16);
    private readonly Dictionary<float, byte[]> _texts = new(MaxTexts);
    private readonly Floater[] _floaters = new Floater[MaxFloaters];
    private float _lastCash = float.NaN;
    private float _preparedIncome = float.NaN;
    private bool _primed;

    /// <summary>Customers seen paying so far (for tests).</summary>
    public long Paid { get; private set; }

    public ReadOnlySpan<Floater> Floaters => _floaters;

    /// <summary>The customers seen paying in the last observed frame.</summary>
    public IReadOnlyList<ClientAI> NewPayers => _payers;

    /// <summary>Looks at the cash and the customers once per drawn frame.</summary>
    public void Observe(Scene scene, Economy? economy, GameManager? manager = null)
    {
        var now = scene.Time.TimeSinceStart;
        _payers.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || obj.GetComponent<ClientAI>() is not { HasBeenServed: true } client || _served.Contains(client))
            {
                continue;
            }

            _served.Add(client);
            if (_primed)
            {
                _payers.Add(client);
            }
        }

        _primed = true;
        Prepare(manager);
        var cash = economy is not null && economy.IsPresent() ? economy.cash.GetValue() : float.NaN;
        var gained = cash - _lastCash;
        _lastCash = cash;
        var share = gained / _payers.Count;
        for (var i = _payers.Count - 1; i >= 0; i--)
        {
            // A customer pays its order's price at the current income; the cash moving in the same frame
            // says it did (a purchase in that frame can turn the rise into a fall). Without the order's
            // price the frame's rise is shared by its payers. Served without pay (the cash still, or no
            // economy): no text, no reach.
            var value = OrderValue(_payers[i], manager);
            var amount = gained > 0 || gained < 0 ? (float.IsFinite(value) ? value : share) : float.NaN;
            if (!(amount > 0) || !float.IsFinite(amount))
            {
                _payers.RemoveAt(i);
                continue;
            }

            Paid++;
            Spawn(Where(_payers[i]), amount, now);
        }

        for (var i = _served.Count - 1; i >= 0; i--)
        {
            if (!_served[i].IsPresent())
            {
                _served.RemoveAt(i);
            }
        }

        for (var i = 0; i < MaxFloaters; i++)
        {
            if (_floaters[i].Text is not null && now - _floaters[i].Start >= Seconds)
            {
                _floaters[i] = default;
            }
        }
    }

    /// <summary>The text's NUL-terminated UTF-8 bytes for <paramref name="amount"/>: "+" and the game's money form.</summary>
    public byte[] TextFor(float amount)
    {
        if (_texts.TryGetValue(amount, out var bytes))
        {
            return bytes;
        }

        if (_texts.Count >= MaxTexts)
        {
            _texts.Clear();
        }

        var text = "+" + Economy.GetCashValue(amount);
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _texts[amount] = bytes;
        return bytes;
    }

    private static float OrderValue(ClientAI client, GameManager? manager) =>
        client.FoodReference is { } food ? food.price * Income(manager) : float.NaN;

    private static float Income(GameManager? manager)
    {
        if (manager is not { incomeUpgrade: { } income })
        {
            return float.NaN;
        }

        try
        {
            return income.Value;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or NullReferenceException)
        {
            // An income upgrade without levels: the game pays nothing then either.
            return float.NaN;
        }
    }

    /// <summary>
    /// The texts of every menu price at every income level, made when the income is first known (and
    /// again should it change to a value outside the table), so that a payment's frame, even the first
    /// after buying income, finds its text ready.
    /// </summary>
    private void Prepare(GameManager? manager)
    {
        var income = Income(manager);
        if (!float.IsFinite(income) || income == _preparedIncome)
        {
            return;
        }

        _preparedIncome = income;
        PrepareAt(manager!, income);
        var levels = manager!.incomeUpgrade!.data.entries;
        for (var i = 0; i < levels.Count && _texts.Count + manager.foodDatabase.Count < MaxTexts; i++)
        {
            PrepareAt(manager, levels[i].value);
        }
    }

    private void PrepareAt(GameManager manager, float income)
    {
        foreach (var food in manager.foodDatabase)
        {
            if (food is not null && food.price * income is var amount && float.IsFinite(amount) && amount > 0)
            {
                TextFor(amount);
            }
        }
    }

    private static Vector3 Where(ClientAI client)
    {
        // Over the head, where the order icon was.
        if (client.foodIconObject is { } icon && icon.IsPresent())
        {
            return icon.Transform.Position;
        }

        return client.Transform.Position + new Vector3(0, HeadHeight, 0);
    }

    private void Spawn(Vector3 world, float amount, double now)
    {
        var slot = 0;
        for (var i = 0; i < MaxFloaters; i++)
        {
            if (_floaters[i].Text is null)
            {
                slot = i;
                break;
            }

            if (_floaters[i].Start < _floaters[slot].Start)
            {
                slot = i;
            }
        }

        _floaters[slot] = new Floater(world, now, TextFor(amount));
    }

    /// <summary>One "+$…" in the air: where it was paid, when, and its text; a null text is a free place.</summary>
    public readonly record struct Floater(Vector3 World, double Start, byte[]? Text);
}
