namespace Balance;

/// <summary>One board over all seeds: customers served and lost while it was in use, and for how long it was.</summary>
internal sealed record BoardRow(string Board, int Served, int Lost, double MinutesPerSeed, int SeedsReached)
{
    public double LostShare => Served + Lost == 0 ? double.NaN : (double)Lost / (Served + Lost);
}
