namespace Game.Tracing;

/// <summary>An upgrade level bought during a traced minute: which upgrade, the level reached, what it cost, when (seconds), and whether it was the last level.</summary>
internal sealed record TracePurchase(string Upgrade, int Level, float Price, double Time, bool Last);
