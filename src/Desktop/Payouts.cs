using System.Numerics;
using System.Text;
using Engine;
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
    private bool _primed;

    /// <summary>Customers seen paying so far (for tests).</summary>
    public long Paid { get; private set; }

    public ReadOnlySpan<Floater> Floaters => _floaters;

    /// <summary>The customers seen paying in the last observed frame.</summary>
    public IReadOnlyList<ClientAI> NewPayers => _payers;

    /// <summary>Looks at the cash and the customers once per drawn frame.</summary>
    public void Observe(Scene scene, Economy? economy)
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
        var cash = economy is not null && economy.IsPresent() ? economy.cash.GetValue() : float.NaN;
        var gained = cash - _lastCash;
        _lastCash = cash;
        if (_payers.Count > 0 && !(gained > 0))
        {
            // Served without pay (no economy, or the payment failed): no text, and no reach either.
            _payers.Clear();
        }

        if (_payers.Count > 0)
        {
            var each = gained / _payers.Count;
            foreach (var payer in _payers)
            {
                Paid++;
                Spawn(Where(payer), each, now);
            }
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
