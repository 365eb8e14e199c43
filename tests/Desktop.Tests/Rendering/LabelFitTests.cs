using System.Text;
using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>A line too long for its box is cut at a whole character, without a space before the "…", to the longest start that fits.</summary>
public sealed class LabelFitTests
{
    // Ten pixels a byte: the test's own measure of a text.
    private static readonly LabelTextCache.TextWidth TenPerByte = text => 10f * Array.IndexOf(text, (byte)0);

    [Theory]
    [InlineData("Upgrade the kitchen 2 times", 400, "Upgrade the kitchen 2 times")]
    [InlineData("Upgrade the kitchen 2 times", 270, "Upgrade the kitchen 2 times")]
    [InlineData("Upgrade the kitchen 2 times", 269, "Upgrade the kitchen 2 t…")]
    [InlineData("Upgrade the kitchen 2 times", 150, "Upgrade the…")]
    [InlineData("Serve 3 Crème brûlée", 170, "Serve 3 Crème…")]
    [InlineData("Serve 3 Crème brûlée", 190, "Serve 3 Crème b…")]
    [InlineData("Serve 3 Crème brûlée", 130, "Serve 3 Cr…")]
    [InlineData("Serve", 20, "…")]
    public void ALongLineIsCutWithAnEllipsisToFit(string text, float width, string expected)
    {
        var bytes = Terminated(text);
        var into = new byte[bytes.Length + 4];

        LabelTextCache.Fit(bytes, bytes.Length - 1, into, width, TenPerByte);

        var fitted = Encoding.UTF8.GetString(into, 0, Array.IndexOf(into, (byte)0));
        Assert.Equal(expected, fitted);
        Assert.True(fitted == "…" || TenPerByte(into) <= width, $"'{fitted}' is wider than {width}");
    }

    private static byte[] Terminated(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Array.Resize(ref bytes, bytes.Length + 1);
        return bytes;
    }
}
