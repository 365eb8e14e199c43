namespace Game.Goals;

/// <summary>What a goal asks, as <see cref="GoalText.Describe"/> writes it, formatted straight into a buffer.</summary>
public readonly struct GoalTitle(GoalEntry goal) : ISpanFormattable
{
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        GoalText.TryDescribe(goal, destination, out charsWritten);

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    public override string ToString()
    {
        Span<char> text = stackalloc char[256];
        return GoalText.TryDescribe(goal, text, out var written) ? new string(text[..written]) : $"{this}";
    }
}
