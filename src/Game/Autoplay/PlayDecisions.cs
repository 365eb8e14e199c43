namespace Game.Autoplay;

/// <summary>
/// What the autoplayer does next, chosen as a good player chooses from what <see cref="RestaurantView"/>
/// shows, in this order: buy an upgrade as soon as it is affordable (a busy kitchen never has a free
/// moment, so waiting for one would buy nothing); put out or work toward what the customers at the heads
/// of the lines ordered; keep the counter stocked with what this board's customers have been ordering;
/// work on orders that cannot be ready in time; merge up when the board fills, so that spawning goes on;
/// throw away only when nothing merges toward the menu. Each step is its own decision; <see cref="PlayHabits"/> limit them
/// the way a casual player plays.
/// </summary>
internal sealed class PlayDecisions
{
    private readonly RestaurantView _view;
    private readonly PlayTable _table;
    private readonly ServeDecision _serve;
    private readonly StockDecision? _stock;
    private readonly BuyDecision _buy;
    private readonly MergeDecision _merge;

    public PlayDecisions(RestaurantView view, PlayHabits habits)
    {
        _view = view;
        _table = new PlayTable(view);
        _serve = new ServeDecision(_table, habits);
        _stock = habits.StockAhead ? new StockDecision(_table) : null;
        _buy = new BuyDecision(_table, _serve, habits);
        _merge = new MergeDecision(_table);
    }

    /// <summary>The next move, or null when there is nothing worth doing.</summary>
    public Move? Decide()
    {
        if (!_view.Look())
        {
            return null;
        }

        _table.Begin();
        _serve.GatherWants();
        return _buy.Decide()
            ?? _serve.ServeHeads()
            ?? _stock?.Decide()
            ?? _serve.WorkOnLate()
            ?? _merge.MergeUp()
            ?? _merge.Unjam();
    }
}
