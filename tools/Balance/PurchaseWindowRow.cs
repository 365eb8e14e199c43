namespace Balance;

/// <summary>
/// One upgrade level over the seeds that bought it: customers served and lost per minute in the ten minutes
/// before the purchase and the ten after (medians over seeds), and in how many seeds the board changed in
/// those twenty minutes.
/// </summary>
internal sealed record PurchaseWindowRow(
    string Upgrade,
    int Level,
    bool Last,
    int Seeds,
    double ServedBefore,
    double ServedAfter,
    double LostBefore,
    double LostAfter,
    int BoardSwitches)
{
    /// <summary>Slack for noise, in customers a minute.</summary>
    public const double Slack = 0.5;

    /// <summary>The board changed in the window in most seeds: the two sides are not the same game.</summary>
    public bool BoardSwitch => BoardSwitches * 2 > Seeds;

    /// <summary>Fewer served or more lost after than before, beyond the slack, with no board change.</summary>
    public bool Worse => !BoardSwitch && (ServedAfter < ServedBefore - Slack || LostAfter > LostBefore + Slack);
}
