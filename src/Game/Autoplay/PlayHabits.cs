namespace Game.Autoplay;

/// <summary>
/// How far a player goes beyond the plain rules of play: a keen player answers the angriest face first,
/// stocks the counter ahead of orders and saves for the most useful upgrade; a casual one takes the heads
/// of the lines in order, makes only what is ordered and buys the cheapest upgrade the cash covers.
/// </summary>
internal sealed record PlayHabits(bool AngriestFirst, bool StockAhead, bool CheapestUpgrade)
{
    public static PlayHabits Keen { get; } = new(AngriestFirst: true, StockAhead: true, CheapestUpgrade: false);

    public static PlayHabits Casual { get; } = new(AngriestFirst: false, StockAhead: false, CheapestUpgrade: true);

    public static PlayHabits For(AutoplayPace pace) => pace == AutoplayPace.Casual ? Casual : Keen;
}
