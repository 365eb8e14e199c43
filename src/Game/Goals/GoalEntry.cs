namespace Game.Goals;

/// <summary>One goal as authored in the goal table.</summary>
public sealed class GoalEntry
{
    /// <summary>Names the goal in the settings file; never change it once players have it.</summary>
    public string id = "";
    public GoalKind kind;

    /// <summary>The food's identifier for <see cref="GoalKind.Serve"/> and <see cref="GoalKind.Make"/>.</summary>
    public string food = "";

    /// <summary>For <see cref="GoalKind.Buy"/>: "production", "income", "waiters", "registers" or "helper" (the kitchen helper); empty for any.</summary>
    public string upgrade = "";

    /// <summary>
    /// For <see cref="GoalKind.Buy"/> of one upgrade: offered only while that upgrade's level is below this
    /// (0 for no limit), so that a goal for the first register is never shown once it is open.
    /// </summary>
    public int below;

    /// <summary>How many to serve, make or buy; how much cash to earn.</summary>
    public float amount = 1;

    /// <summary>The cash paid when the goal is reached.</summary>
    public float reward;

    private string? _progressKey;
    private string? _doneKey;
    private string? _shownKey;

    /// <summary>The settings key of the progress so far.</summary>
    public string ProgressKey => _progressKey ??= "goal." + id + ".progress";

    /// <summary>The settings key that says the goal was reached (and its reward paid).</summary>
    public string DoneKey => _doneKey ??= "goal." + id + ".done";

    /// <summary>The settings key that says the goal has been on show: a start puts it back while it can still be reached.</summary>
    public string ShownKey => _shownKey ??= "goal." + id + ".shown";
}
