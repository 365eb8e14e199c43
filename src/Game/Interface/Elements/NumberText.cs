using System.Globalization;

namespace Game.Common.UI.Elements;

/// <summary>How the interface writes numbers: the current culture's general form, 7 significant digits for
/// a float and 15 for a double, so 2.50 reads 2.5 and float noise like 0.30000001 reads 0.3.</summary>
internal static class NumberText
{
    public static string Float(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string Double(double value) => value.ToString("G15", CultureInfo.CurrentCulture);

    public static string Int(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Of(object? value) => value switch
    {
        float f => Float(f),
        double d => Double(d),
        int i => Int(i),
        IFormattable other => other.ToString(null, CultureInfo.CurrentCulture),
        _ => value?.ToString() ?? "",
    };
}
