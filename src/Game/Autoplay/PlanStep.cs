namespace Game.Autoplay;

/// <summary>Where a wanted food stands for the autoplayer's plan.</summary>
internal enum PlanStep
{
    /// <summary>One lies on the board, promised to this want.</summary>
    Have,

    /// <summary>A merge of two foods on the board brings it closer (or makes it).</summary>
    Merge,

    /// <summary>Nothing to merge yet: it waits for foods still to be spawned.</summary>
    Blocked,
}
