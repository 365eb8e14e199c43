using System.Globalization;
using Engine.Core;
using Game.Common.Data;
using Game.Common.Data.Saving;

namespace Game.Common;

/// <summary>
/// The cash account: a saved cash value, a starting grant on the very first run, and listeners told after
/// every change. <see cref="GetCashValue"/> turns amounts into the short money text of the interface.
/// </summary>
public sealed class Economy : Component
{
    /// <summary>Amount suffixes by power of one thousand.</summary>
    public static readonly List<string> prefixes = new() { "", "k", "M", "B", "T" };

    /// <summary>What <see cref="GetCashValue"/> writes for an infinite amount, after the sign.</summary>
    public const string INFINITY_TEXT = "∞";

    private static Economy? _instance;

    public DynamicValue<float> cash = null!;
    public DynamicValue<bool> wasFirstStart = null!;
    /// <summary>Authored per scene; nothing reads it while the game runs, and scenes that set it still load.</summary>
    public float currentlyEarnedCash;
    public float startingCash;

    /// <summary>Raised after every <see cref="AddCash"/>.</summary>
    public readonly ListenerList onCashGranted = new();

    /// <summary>Raised after every <see cref="TakeCash"/>.</summary>
    public readonly ListenerList onCashTaken = new();

    /// <summary>Raised after every grant or take, and once when the economy is first enabled.</summary>
    public readonly ListenerList onCashChanged = new();

    /// <summary>The economy of the loaded scenes, found on first use and kept while it is present in a scene
    /// this flow has loaded (scenes that run side by side each find their own).</summary>
    public static Economy? Instance
    {
        get
        {
            var cached = _instance;
            if (cached.IsPresent() && SceneManager.IsLoaded(cached.Scene))
            {
                return cached;
            }

            cached = SceneManager.FindFirst<Economy>();
            _instance = cached;
            return cached;
        }
    }

    public void AddCash(float value)
    {
        cash = cash + value;
        onCashGranted.Invoke();
    }

    /// <summary>False for a not-a-number amount, which is the price of an upgrade's last level.</summary>
    public bool HasCash(float value) => !float.IsNaN(value) && cash.GetValue() >= value;

    /// <summary>Takes without a test: the cash may go below zero.</summary>
    public void TakeCash(float value)
    {
        cash = cash - value;
        onCashTaken.Invoke();
    }

    /// <summary>Takes <paramref name="value"/> when there is enough; <paramref name="onSuccess"/> runs first and
    /// still sees the old amount. Kept for callers that must not overdraw; the buttons test with HasCash first.</summary>
    public bool TryTakeCash(float value, Action? onSuccess)
    {
        if (!HasCash(value))
        {
            return false;
        }

        onSuccess?.Invoke();
        TakeCash(value);
        return true;
    }

    /// <summary>A cash cheat for an interface control to bind; nothing in the game calls it.</summary>
    public void AddRandomCash() => AddCash(Random.Range(100000, 500000));

    /// <summary>
    /// The money text of an amount: reduced by thousands while above 1000 (up to "T", so 2.5e15 is "$2500T"),
    /// rounded to two decimals with ties to even, in the current culture's number form. An infinite amount
    /// is "$∞" (or "$-∞"); not-a-number, which callers show as "MAX" instead, gives "$NaN".
    /// </summary>
    public static string GetCashValue(float value)
    {
        Span<char> text = stackalloc char[64];
        return TryWriteCashValue(value, text, out var written) ? new string(text[..written]) : Formed(value);
    }

    /// <summary>The money text of <see cref="GetCashValue"/> written into <paramref name="destination"/>; false
    /// when it does not fit.</summary>
    public static bool TryWriteCashValue(float value, Span<char> destination, out int written)
    {
        written = 0;
        if (float.IsInfinity(value))
        {
            return Put(value > 0 ? "$" + INFINITY_TEXT : "$-" + INFINITY_TEXT, destination, ref written);
        }

        var index = 0;
        while (value > 1000f && index < prefixes.Count - 1)
        {
            value /= 1000f;
            index++;
        }

        var rounded = Math.Round((double)value * 100, MidpointRounding.ToEven) / 100;
        // Piece by piece, as "${rounded}{prefix}" reads in the current culture: no generic formatting to
        // be compiled at first use and box the number meanwhile.
        if (!Put("$", destination, ref written) || !rounded.TryFormat(destination[written..], out var digits, default, CultureInfo.CurrentCulture))
        {
            return false;
        }

        written += digits;
        return Put(prefixes[index], destination, ref written);
    }

    private static bool Put(string text, Span<char> destination, ref int written)
    {
        if (!text.AsSpan().TryCopyTo(destination[written..]))
        {
            return false;
        }

        written += text.Length;
        return true;
    }

    // A culture whose number form does not fit 64 characters: the long way.
    private static string Formed(float value)
    {
        var text = new char[1024];
        return TryWriteCashValue(value, text, out var written) ? new string(text, 0, written) : "";
    }

    protected override void Awake()
    {
        cash = new DynamicValue<float>(SaveID.ECONOMY_CASH, 0f);

        // Not-a-number or infinite cash can only come from a damaged save: it would never change again and
        // would show as "MAX". Starting again from 0 is the one amount that plays on.
        if (!float.IsFinite(cash.GetValue()))
        {
            Log.Warning($"Saved cash {cash.GetValue().ToString(CultureInfo.InvariantCulture)} is not a finite amount; it is set to 0");
            cash.SetValue(0f);
        }

        wasFirstStart = new DynamicValue<bool>(SaveID.FIRST_RUN, false);
        onCashGranted.Add(OnCashChanged);
        onCashTaken.Add(OnCashChanged);
        if (!wasFirstStart.GetValue())
        {
            // The grant flushes the save. With the flag still false in it, a crash before the flag is set
            // would grant again at the next start, so the store holds the flag first.
            SaveManager.SaveData(SaveID.FIRST_RUN, true);
            AddCash(startingCash);
            wasFirstStart.SetValue(true);
        }
    }

    protected override void Start() => onCashChanged.Invoke();

    private void OnCashChanged() => onCashChanged.Invoke();
}
