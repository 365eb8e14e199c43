using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class ShadowBatchTests
{
    // The plane's square as the shadows were drawn before: its corners in drawing order, seen from above.
    private static readonly Vector2[] Square = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];

    [Fact]
    public void TheRimHoldsTheWholeDiscTurnsAsTheSquareDidAndIsSmallerThanIt()
    {
        var rim = ShadowBatch.MakeRim().Select(p => new Vector2(p.X, p.Z)).ToArray();

        Assert.Equal(ShadowBatch.Sides, rim.Length);
        Assert.All(ShadowBatch.MakeRim(), p => Assert.Equal(0, p.Y));
        // Wound the other way, the fan would face down and be culled.
        Assert.Equal(Math.Sign(SignedArea(Square)), Math.Sign(SignedArea(rim)));
        var inward = Math.Sign(SignedArea(rim));
        for (var k = 0; k < 720; k++)
        {
            var a = k * MathF.PI / 360;
            // Just outside the disc's edge, where its darkening ends: nothing it darkens may fall outside.
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
            for (var i = 0; i < rim.Length; i++)
            {
                var from = rim[i];
                var to = rim[(i + 1) % rim.Length];
                var side = ((to.X - from.X) * (p.Y - from.Y)) - ((to.Y - from.Y) * (p.X - from.X));
                Assert.True(side * inward >= -1e-6f, $"the disc's edge at {a:0.000} rad is outside the rim");
            }
        }

        Assert.InRange(Math.Abs(SignedArea(rim)), MathF.PI / 4, 0.81f);
    }

    private static float SignedArea(Vector2[] polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum / 2;
    }
}
