namespace Game.Guide;

/// <summary>Where the guided start is.</summary>
public enum GuideStep
{
    /// <summary>Not running: not a first run, finished earlier, skipped, or the game plays itself.</summary>
    Off,

    /// <summary>Points at the head customer's order; ends on a tap on the customer or its bubble (or a pick-up).</summary>
    Order,

    /// <summary>Shows two matching foods dragged together, toward what a customer waits for; ends on a craft.</summary>
    Merge,

    /// <summary>Shows an ordered food dragged onto a free counter place; ends when a food is dropped on the counter.</summary>
    Serve,

    /// <summary>Points at an affordable upgrade button; ends on the purchase.</summary>
    Upgrade,

    /// <summary>Nothing to do this moment (no customer yet, the food on its way): a line, no hand.</summary>
    Wait,

    /// <summary>The steps are done: a short "you're ready" line, then <see cref="Watching"/>.</summary>
    Ready,

    /// <summary>Finished: waits until both ingredients of a mixed recipe worth showing lie on the board.</summary>
    Watching,

    /// <summary>Shows a mixed recipe's merge once; ends when it is made, after a while, or on a tap.</summary>
    MixedRecipe,
}
