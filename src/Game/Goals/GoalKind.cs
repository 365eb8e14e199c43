namespace Game.Goals;

/// <summary>What a goal asks of the player.</summary>
public enum GoalKind
{
    /// <summary>Serve so many customers who ordered a food.</summary>
    Serve,

    /// <summary>Make a food by merging.</summary>
    Make,

    /// <summary>Earn so much from customers (rewards do not count).</summary>
    Earn,

    /// <summary>Buy so many upgrade levels, of one upgrade or of any.</summary>
    Buy,
}
