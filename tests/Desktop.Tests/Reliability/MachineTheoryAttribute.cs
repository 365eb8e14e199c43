namespace Desktop.Tests.Reliability;

/// <summary>A table of cases that needs a mount or another user (see <see cref="Machine"/>); skipped with the
/// reason in its name where the machine cannot give it, never passed.</summary>
public sealed class MachineTheoryAttribute : TheoryAttribute
{
    public const string Mount = "mount";
    public const string OtherUser = "other user";

    public MachineTheoryAttribute(string need)
    {
        if ((need == Mount ? Machine.WhyNoMount : Machine.WhyNoOtherUser) is { } reason)
        {
            Skip = $"skipped: {reason}";
        }
    }
}
