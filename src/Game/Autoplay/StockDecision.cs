namespace Game.Autoplay;

/// <summary>
/// Stocking the counter ahead of orders: one of each kind this board's customers order, dearest first (the
/// cheap ones are quick to make when asked), leaving one place free for the orders it does not hold.
/// </summary>
internal sealed class StockDecision
{
    private readonly PlayTable _table;

    public StockDecision(PlayTable table) => _table = table;

    public Move? Decide()
    {
        var view = _table.View;
        if (view.FreeCounterPlaces() <= 1)
        {
            return null;
        }

        var places = view.FreeCounterPlaces() + view.Counter.Count;
        var stocked = 0;
        var covered = _table.Claimed;
        foreach (var kind in _table.Menu)
        {
            if (++stocked >= places)
            {
                break;
            }

            var onCounter = _table.UnclaimedCounterFood(_table.Plan.IdOf(kind), covered);
            if (onCounter >= 0)
            {
                covered |= 1 << onCounter;
                continue;
            }

            if (_table.StepToward(kind) is { } move)
            {
                return move;
            }
        }

        return null;
    }
}
