namespace Desktop.Tests.Support;

/// <summary>
/// The tests that open the real window run one after another: each window renders in software on every
/// core, and several at once slow each other to a few frames a second, past their time limits.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Real windows";
}
