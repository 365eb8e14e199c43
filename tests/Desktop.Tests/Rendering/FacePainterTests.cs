/*
 * Checks the dots that FacePainter lays on a shape to form a face. Centres runs Build into a
 * buffer and keeps only the dots' positions, and the tests then compare those by index. They rely
 * on the order in which Build writes: two eyes, eleven mouth dots from one corner to the other,
 * then any brows. A change to that order or to the mouth's count must be matched in the constants
 * here.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class FacePainterTests
{
    private const int Eyes = 2;
    private const int MouthDots = 11;

    [Theory]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 0.8f, 1.6f, 0.8f)]
    [InlineData(PrimitiveShape.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 0.9f, 1.2f, 0.9f)]
    public void ASmileCurvesUpAFrownCurvesDownAndBothSitOnTheFront(PrimitiveShape shape, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var toWorld = Matrix4x4.CreateScale(size);

        var happy = Centres(shape, FaceKind.Happy, toWorld);
        var sad = Centres(shape, FaceKind.Sad, toWorld);

        Assert.Equal(Eyes + MouthDots, happy.Length);
        Assert.True(MouthMiddle(happy).Y < MouthEnd(happy).Y, "the smile's middle is not below its corners");
        Assert.True(MouthMiddle(sad).Y > MouthEnd(sad).Y, "the frown's middle is not above its corners");
        foreach (var dot in happy.Concat(sad))
        {
            // On the front half, no further out than a lifted dot, inside the shape's height.
            Assert.InRange(dot.Z, size.Z * 0.2f, (size.Z / 2) + 0.05f);
            // For the unit sphere this means Z from 0.2 to 0.55 and Y from -0.5 to 0.5; the front
            // is +Z.
            Assert.InRange(dot.Y, -size.Y / 2, size.Y / 2);
        }

        // A negative product of the two X values means the eyes lie on opposite sides of the
        // middle.
        Assert.True(happy[0].Y > MouthMiddle(happy).Y && happy[0].X * happy[1].X < 0, "eyes are not a pair above the mouth");
    }

    [Fact]
    public void AnAngryFaceHasBrowsSlantingDownTowardTheMiddle()
    {
        var dots = Centres(PrimitiveShape.Sphere, FaceKind.Angry, Matrix4x4.Identity);
        // Whatever follows the first 13 dots is brows.
        var brows = dots[(Eyes + MouthDots)..];

        Assert.NotEmpty(brows);
        var inner = brows.MinBy(d => MathF.Abs(d.X));
        var outer = brows.MaxBy(d => MathF.Abs(d.X));
        Assert.True(inner.Y < outer.Y, "brows do not slant down toward the nose");
        Assert.All(brows, b => Assert.True(b.Y > dots[0].Y, "a brow is below the eyes"));
    }

    [Theory]
    [InlineData(FaceKind.None, PrimitiveShape.Sphere)]
    [InlineData(FaceKind.Happy, PrimitiveShape.Plane)]
    public void NoFaceNoDots(FaceKind face, PrimitiveShape shape)
    {
        // Either reason is enough alone: no face on a shape that can carry one, or a face on a
        // plane.
        Assert.Empty(Centres(shape, face, Matrix4x4.Identity));
    }

    private static Vector3[] Centres(PrimitiveShape shape, FaceKind face, Matrix4x4 toWorld)
    {
        var dots = new Matrix4x4[FacePainter.MaxDots];
        // Build returns how many entries it filled; the rest of the buffer is not part of the face
        // and is cut off.
        var count = FacePainter.Build(shape, face, toWorld, dots);
        return dots.Take(count).Select(m => m.Translation).ToArray();
    }

    /// <summary>
    /// Index 2 + 11 / 2 = 7, the sixth of the eleven mouth dots, with five on either side.
    /// </summary>
    private static Vector3 MouthMiddle(Vector3[] dots) => dots[Eyes + (MouthDots / 2)];

    private static Vector3 MouthEnd(Vector3[] dots) => dots[Eyes];
}
