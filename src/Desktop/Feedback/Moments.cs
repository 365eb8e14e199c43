using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.UI;
using Game.Common.UI.Elements;
using Game.UI;

namespace Desktop.Feedback;

/// <summary>
/// The short moments that answer a success: a burst where a merge happened, a pop of the button just
/// bought, a banner naming a new board, and a reached goal's reward flying from its row into the cash.
/// Kept in fixed slots filled when the game announces them; reading them each frame allocates nothing.
/// </summary>
internal sealed class Moments
{
    public const float BurstSeconds = 0.5f;
    public const float PopSeconds = 0.4f;
    public const float BannerSeconds = 2.8f;

    /// <summary>The reward waits this long on its row, then flies for <see cref="FlightSeconds"/>.</summary>
    public const float FlightDelay = 0.45f;
    public const float FlightSeconds = 0.8f;

    private const int MaxBursts = 8;
    private const int MaxRewards = 4;
    private const int TextBytes = 96;

    private readonly Vector3[] _burstAt = new Vector3[MaxBursts];
    private readonly double[] _burstStart = new double[MaxBursts];
    private readonly RewardFlight[] _rewards = new RewardFlight[MaxRewards];
    private readonly List<UIGoalRow> _rows = new();
    private UpgradeButton? _popped;
    private double _popStart = double.NegativeInfinity;
    private double _bannerStart = double.NegativeInfinity;

    public Moments()
    {
        for (var i = 0; i < MaxBursts; i++)
        {
            _burstStart[i] = double.NegativeInfinity;
        }

        for (var i = 0; i < MaxRewards; i++)
        {
            _rewards[i] = new RewardFlight { Start = double.NegativeInfinity };
        }
    }

    /// <summary>The banner's board name, NUL-terminated.</summary>
    public byte[] BannerName { get; } = new byte[TextBytes];

    public double BannerStart => _bannerStart;

    public ReadOnlySpan<Vector3> BurstPlaces => _burstAt;

    public ReadOnlySpan<double> BurstStarts => _burstStart;

    public ReadOnlySpan<RewardFlight> Rewards => _rewards;

    /// <summary>A recipe was made at <paramref name="world"/>.</summary>
    public void Burst(Vector3 world, double now)
    {
        var slot = 0;
        for (var i = 1; i < MaxBursts; i++)
        {
            if (_burstStart[i] < _burstStart[slot])
            {
                slot = i;
            }
        }

        _burstAt[slot] = world;
        _burstStart[slot] = now;
    }

    /// <summary>The button of <paramref name="upgrade"/> was just bought from.</summary>
    public void Bought(Scene scene, Game.Upgrades.GenericUpgrade upgrade, double now, List<UpgradeButton> scratch)
    {
        scene.FindAll(scratch);
        foreach (var button in scratch)
        {
            if (ReferenceEquals(button.Offered, upgrade))
            {
                _popped = button;
                _popStart = now;
            }
        }
    }

    /// <summary>How far into its pop the button is (1 just bought, 0 done); false when it is not popping.</summary>
    public bool Pop(UpgradeButton button, double now, out float pulse)
    {
        pulse = 0;
        if (!ReferenceEquals(button, _popped) || now - _popStart >= PopSeconds)
        {
            return false;
        }

        pulse = 1f - (float)((now - _popStart) / PopSeconds);
        return true;
    }

    /// <summary>A board came into use; one that follows a purchase (not the start's) gets the banner.</summary>
    public void Board(string name, double now)
    {
        if (now < 1)
        {
            return;
        }

        Fill(BannerName, name);
        _bannerStart = now;
    }

    /// <summary>A goal paid <paramref name="reward"/>: it flies from the goal's row to the cash display.</summary>
    public void Goal(Scene scene, Game.Goals.GoalEntry goal, float reward, double now)
    {
        if (reward <= 0)
        {
            return;
        }

        var screen = scene.ScreenSize;
        scene.FindAll(_rows);
        var from = new Vector2(screen.X - 60, 100);
        foreach (var row in _rows)
        {
            if (ReferenceEquals(row.Drawn, goal) && row.rewardText?.GetComponent<RectTransform>() is { } rect)
            {
                from = rect.GetScreenRect(screen).Center;
            }
        }

        var to = scene.FindFirst<UICashDisplay>()?.GetComponent<RectTransform>() is { } cash ? cash.GetScreenRect(screen).Center : new Vector2(120, 40);
        var slot = 0;
        for (var i = 1; i < MaxRewards; i++)
        {
            if (_rewards[i].Start < _rewards[slot].Start)
            {
                slot = i;
            }
        }

        var flight = _rewards[slot];
        flight.Start = now;
        flight.From = from;
        flight.To = to;
        Fill(flight.Text, "+" + Game.Common.Economy.GetCashValue(reward));
    }

    private static void Fill(byte[] buffer, string text)
    {
        var written = Encoding.UTF8.GetBytes(text.AsSpan(0, Math.Min(text.Length, (TextBytes / 4) - 1)), buffer);
        buffer[written] = 0;
    }

    /// <summary>One reward on its way to the cash.</summary>
    internal sealed class RewardFlight
    {
        public double Start;
        public Vector2 From;
        public Vector2 To;

        public byte[] Text { get; } = new byte[TextBytes];
    }
}
