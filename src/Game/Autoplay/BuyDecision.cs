using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// Buying: the most useful upgrade the cash covers (production first, for more of everything, then income,
/// a register, or a waiter when orders lie ready with nobody to carry them), keeping the cash for a more
/// useful one that is nearly affordable. A casual player taps the cheapest affordable button instead.
/// </summary>
internal sealed class BuyDecision
{
    private readonly PlayTable _table;
    private readonly ServeDecision _serve;
    private readonly bool _cheapest;

    public BuyDecision(PlayTable table, ServeDecision serve, PlayHabits habits)
    {
        _table = table;
        _serve = serve;
        _cheapest = habits.CheapestUpgrade;
    }

    public Move? Decide()
    {
        var cash = Economy.Instance?.cash.GetValue() ?? 0;
        UpgradeOffer? best = null;
        var bestScore = 0f;
        var saveFor = 0f;
        foreach (var offer in _table.View.Offers)
        {
            var score = _cheapest ? 0 : Usefulness(offer.Kind);
            if (!offer.Affordable)
            {
                if (!_cheapest && offer.Price <= cash * 1.25f)
                {
                    saveFor = MathF.Max(saveFor, score);
                }

                continue;
            }

            if (best is null || score > bestScore || (score == bestScore && offer.Price < best.Value.Price))
            {
                best = offer;
                bestScore = score;
            }
        }

        if (best is not { } buy || saveFor > bestScore)
        {
            return null;
        }

        var at = _table.View.ScreenCentre(buy.Button);
        return new Move(MoveKind.Buy, null, at, at);
    }

    private float Usefulness(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Production => 3,
        UpgradeKind.Income => 2,
        UpgradeKind.Waiters => _serve.WaitersShort ? 4 : 1,
        UpgradeKind.Helper => 2.5f,
        _ => 1.5f,
    };
}
