namespace Balance;

/// <summary>
/// One board over all seeds: customers served and lost while it was in use, for how long it was, and the cash
/// earned in a minute that ended with it in use (the mean over those minutes).
/// </summary>
internal sealed record BoardRow(string Board, int Served, int Lost, double MinutesPerSeed, int SeedsReached, double EarnedPerMinute)
{
    public double LostShare => Served + Lost == 0 ? double.NaN : (double)Lost / (Served + Lost);
}
