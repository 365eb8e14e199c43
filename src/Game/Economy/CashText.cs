namespace Game.Common;

/// <summary>An amount in the money format of <see cref="Economy.GetCashValue"/>, as a value a label or a log
/// line formats straight into its buffer (<c>$"+{new CashText(reward)}"</c>) without a string.</summary>
public readonly struct CashText(float amount) : ISpanFormattable
{
    public float Amount => amount;

    /// <summary>The money text; the format and provider are not used (the money format is the current culture's).</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        Economy.TryWriteCashValue(amount, destination, out charsWritten);

    public string ToString(string? format, IFormatProvider? formatProvider) => Economy.GetCashValue(amount);

    public override string ToString() => Economy.GetCashValue(amount);
}
