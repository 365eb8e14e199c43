namespace Game.Tests.Support;

/// <summary>
/// Tests that turn on the waiters' search check and read its counters. Those are process-wide, so any waiter
/// stepping alongside would count into them: these tests run on their own, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WaiterSwitchesCollection
{
    public const string Name = "waiter search switches";
}
