namespace Balance;

/// <summary>Customers served and lost in one traced minute while a board was in use.</summary>
internal sealed record BoardRecord(string Board, int Served, int Lost);
