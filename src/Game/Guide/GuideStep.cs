namespace Game.Guide;

/// <summary>Where the guided start is.</summary>
public enum GuideStep
{
    /// <summary>Not running: not a first run, finished earlier, or skipped.</summary>
    Off,

    /// <summary>Points at the head customer's order; ends when the player picks a food up.</summary>
    Order,

    /// <summary>Shows two matching foods dragged together; ends on the first craft.</summary>
    Merge,

    /// <summary>Shows an ordered food dragged onto a free counter place; ends when a food is dropped on the counter.</summary>
    Serve,

    /// <summary>Points at the first affordable upgrade button; ends on the first purchase, which finishes the guide.</summary>
    Upgrade,

    /// <summary>Finished: waits until both ingredients of a mixed recipe not yet shown lie on the board.</summary>
    Watching,

    /// <summary>Shows a mixed recipe's merge once; ends when that recipe is made.</summary>
    MixedRecipe,
}
