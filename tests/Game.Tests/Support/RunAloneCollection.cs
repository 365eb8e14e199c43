namespace Game.Tests.Support;

/// <summary>
/// Tests that read something the whole process shares, so that anything running beside them would count
/// into it: the soak measures the process's managed memory. xunit runs these one at a time, after the
/// parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAloneCollection
{
    public const string Name = "run alone";
}
