namespace Game.Goals;

/// <summary>How far a goal has come, as <see cref="GoalText.Progress"/> writes it, formatted straight into a buffer.</summary>
public readonly struct GoalProgress(GoalEntry goal, float progress) : ISpanFormattable
{
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        GoalText.TryWriteProgress(goal, progress, destination, out charsWritten);

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    public override string ToString()
    {
        Span<char> text = stackalloc char[128];
        return GoalText.TryWriteProgress(goal, progress, text, out var written) ? new string(text[..written]) : $"{this}";
    }
}
