using System.Numerics;
using System.Text;
using Engine.Core;
using Game;
using Game.Common;
using Game.Selling;

namespace Desktop.Feedback;

/// <summary>
/// A floating "+$…" for each payment the game announces, over the place the customer paid, rising and
/// fading. The texts' bytes are kept per amount, so a price paid again costs nothing.
/// </summary>
internal sealed class Payouts
{
    public const float Seconds = 1.4f;

    /// <summary>How far above the customer's position the text starts, in world units, when it has no order icon.</summary>
    public const float HeadHeight = 1.9f;

    private const int MaxFloaters = 12;
    private const int MaxTexts = 256;
    private const int MaxPayersPerFrame = 16;

    private readonly List<(ClientAI Client, float Amount)> _pending = new(MaxPayersPerFrame);
    private readonly List<ClientAI> _payers = new(MaxPayersPerFrame);
    private readonly Dictionary<float, byte[]> _texts = new(MaxTexts);
    private readonly Floater[] _floaters = new Floater[MaxFloaters];
    private float _preparedIncome = float.NaN;

    /// <summary>Payments shown so far.</summary>
    public long Paid { get; private set; }

    public ReadOnlySpan<Floater> Floaters => _floaters;

    /// <summary>The customers who paid since the frame observed before the last one.</summary>
    public IReadOnlyList<ClientAI> NewPayers => _payers;

    /// <summary>A customer paid <paramref name="amount"/>: its text rises over it from the next drawn frame.</summary>
    public void OnPaid(ClientAI client, float amount)
    {
        if (!(amount > 0) || !float.IsFinite(amount))
        {
            return;
        }

        Paid++;
        if (_pending.Count < MaxPayersPerFrame)
        {
            _pending.Add((client, amount));
        }
    }

    /// <summary>
    /// Once per drawn frame: the payments since the last frame start their texts now and their customers
    /// become <see cref="NewPayers"/>; texts that are over go.
    /// </summary>
    public void Observe(double now, GameManager? manager)
    {
        Prepare(manager);
        _payers.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            var (client, amount) = _pending[i];
            _payers.Add(client);
            Spawn(Where(client), amount, now);
        }

        _pending.Clear();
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
        var levels = manager!.incomeUpgrade.data.entries;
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
}
