/*
 * Draws four samples at a time, six times, from a pass of ten: the 24 samples cross its end twice,
 * so a gap or repeat would show, and Position ends at 4.
 */
using Desktop.Audio;
namespace Desktop.Tests.Audio;

public sealed class MusicFeederTests
{
    [Fact]
    public void ChunksFollowThePassAndWrapToItsStartWithoutAGap()
    {
        var pass = Enumerable.Range(1, 10).Select(i => (short)i).ToArray();
        var feeder = new MusicFeeder(pass);
        var chunk = new short[4];
        var heard = new List<short>();

        for (var i = 0; i < 6; i++)
        {
            feeder.Fill(chunk);
            heard.AddRange(chunk);
        }

        Assert.Equal(Enumerable.Range(0, 24).Select(i => (short)((i % 10) + 1)), heard);
        Assert.Equal(4, feeder.Position);
    }
}
