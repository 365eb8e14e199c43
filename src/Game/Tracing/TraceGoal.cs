namespace Game.Tracing;

/// <summary>A goal put on show or reached during a traced minute: its id, when (seconds), and the reward paid (0 when only offered).</summary>
internal sealed record TraceGoal(string Id, double Time, float Reward);
