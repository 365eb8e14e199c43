/*
 * Checks TriangleMesh's removal of empty triangles, merging of cylinder bands, indexing and
 * reading of vertex arrays, using small shapes computed here. Sphere and Cylinder write unindexed
 * float arrays and hand them to TriangleMesh.From; Triangles then cuts a mesh's corner list into
 * threes so results compare by value and in order. IsSide separates a cylinder's wall from its
 * cap, while Area and Facing measure what merging has to preserve.
 */
using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class TriangleMeshTests
{
    private const int Slices = 6;

    [Theory]
    // A pole's ring: the first triangle of each pair has both upper corners at the pole.
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void EmptyTrianglesAreDroppedAndTheRestKeptInOrder(bool pole, int expectedDropped)
    {
        var mesh = Sphere(rings: 3, pole);

        var kept = mesh.WithoutDegenerate();

        // With a pole the sphere has 3 * 4 * 2 = 24 triangles and keeps 20. The fixed number
        // proves that the fixture really held empty ones.
        Assert.Equal(mesh.TriangleCount - expectedDropped, kept.TriangleCount);
        var expected = Triangles(mesh).Where(t => t.A.Position != t.B.Position && t.B.Position != t.C.Position && t.A.Position != t.C.Position);
        Assert.Equal(expected, Triangles(kept));
    }

    /// <summary>
    /// A ring is expected to go only where its neighbours carry the same normals. With 8 stacks and
    /// leaning ends, rings 1 to 7 agree, leaving bands 0-1, 1-7 and 7-8; with 2 stacks, ring 1
    /// differs from both ends and stays.
    /// </summary>
    [Theory]
    // stacks, whether the end rings' normals lean (as a generator's averaged normals do), bands left
    [InlineData(8, true, 3)]
    [InlineData(8, false, 1)]
    [InlineData(2, true, 2)]
    [InlineData(1, false, 1)]
    public void ACylinderSideKeepsItsAreaWindingAndCornersInFewerBands(int stacks, bool leaningEnds, int bands)
    {
        var mesh = Cylinder(stacks, leaningEnds);

        var merged = mesh.WithMergedBands();

        var side = Triangles(merged).Where(IsSide).ToArray();
        Assert.Equal(bands * 2 * Slices, side.Length);
        // The wall is six flat faces, each 0.5 wide and 1 high, so about 3 in total; a gap or an
        // overlap would change the sum.
        Assert.Equal(Area(Triangles(mesh).Where(IsSide)), Area(side), 4);
        // Winding kept: every triangle still faces the way its normals point.
        Assert.All(side, t => Assert.True(Facing(t) > 0, "a side triangle turned round"));
        // Only original corners, so the values drawn are the generator's own.
        var corners = mesh.Corners.ToHashSet();
        Assert.All(merged.Corners, c => Assert.Contains(c, corners));
        // The caps are untouched and follow the side.
        Assert.Equal(Triangles(mesh).Where(t => !IsSide(t)), Triangles(merged).Skip(side.Length));
    }

    [Fact]
    public void ARingWhoseNormalDiffersFromItsNeighboursIsKept()
    {
        // A crease halfway up: the ring there has its own normal, so the bands below and above stay apart.
        var mesh = Cylinder(4, leaningEnds: false, creaseRing: 2);

        var side = Triangles(mesh.WithMergedBands()).Count(IsSide);

        // All four bands remain, 48 triangles. Rings 1 and 3 stay too: each has the crease on one
        // side only, and dropping it would spread the crease's lean over two bands.
        Assert.Equal(4 * 2 * Slices, side);
    }

    [Fact]
    public void IndexedCornersDrawTheSameTrianglesInTheSameOrder()
    {
        var mesh = Cylinder(8, leaningEnds: true).WithMergedBands();

        var (vertices, indices) = mesh.Indexed();

        Assert.Equal(mesh.Corners, indices.Select(i => vertices[i]));
        Assert.Equal(mesh.Corners.Distinct().Count(), vertices.Length);
    }

    [Fact]
    public void FromReadsIndexedAndUnindexedArraysAlike()
    {
        float[] positions = [0, 0, 0, 1, 0, 0, 0, 1, 0, 1, 1, 0];
        float[] normals = [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1];
        float[] texCoords = [0, 0, 1, 0, 0, 1, 1, 1];
        // Two triangles share the edge 1-2; the last index, 3, becomes corner 5, which the final
        // asserts read.
        ushort[] indices = [0, 1, 2, 2, 1, 3];
        var expanded = indices.Select(i => (int)i).ToArray();

        var indexed = TriangleMesh.From(positions, normals, texCoords, indices);
        var unindexed = TriangleMesh.From(
            expanded.SelectMany(i => positions.Skip(i * 3).Take(3)).ToArray(),
            expanded.SelectMany(i => normals.Skip(i * 3).Take(3)).ToArray(),
            expanded.SelectMany(i => texCoords.Skip(i * 2).Take(2)).ToArray(),
            default);

        Assert.Equal(2, indexed.TriangleCount);
        Assert.Equal(indexed.Corners, unindexed.Corners);
        Assert.Equal(new Vector3(1, 1, 0), indexed.Corners[5].Position);
        Assert.Equal(new Vector2(1, 1), indexed.Corners[5].TexCoord);
    }

    /// <summary>
    /// Compares by value and by corner order, so a triangle whose corners were merely rotated, B,
    /// C, A, counts as different.
    /// </summary>
    private readonly record struct Triangle(TriangleMesh.Corner A, TriangleMesh.Corner B, TriangleMesh.Corner C);

    private static IEnumerable<Triangle> Triangles(TriangleMesh mesh)
    {
        for (var t = 0; t < mesh.Corners.Count; t += 3)
        {
            yield return new Triangle(mesh.Corners[t], mesh.Corners[t + 1], mesh.Corners[t + 2]);
        }
    }

    /// <summary>
    /// Exact comparison works because Cylinder writes 0 into the Y of its wall normals, leaning or
    /// not, and 1 into the cap's.
    /// </summary>
    private static bool IsSide(Triangle t) => t.A.Normal.Y == 0 && t.B.Normal.Y == 0 && t.C.Normal.Y == 0;

    private static Vector3 Cross(Triangle t) => Vector3.Cross(t.B.Position - t.A.Position, t.C.Position - t.A.Position);

    /// <summary>
    /// Positive when the winding's normal points the same way as the sum of the corner normals.
    /// </summary>
    private static float Facing(Triangle t) => Vector3.Dot(Cross(t), t.A.Normal + t.B.Normal + t.C.Normal);

    private static double Area(IEnumerable<Triangle> triangles) => triangles.Sum(t => Cross(t).Length() / 2.0);

    /// <summary>
    /// A cylinder as a generator makes one: radius 0.5 from y 0 to 1, a column of corners per slice (the
    /// seam's twice), u the height and v the way round, quads wound to face out, and a cap on top.
    /// </summary>
    private static TriangleMesh Cylinder(int stacks, bool leaningEnds, int creaseRing = -1)
    {
        var corners = new List<float>();
        var normals = new List<float>();
        var uvs = new List<float>();
        void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            corners.AddRange([p.X, p.Y, p.Z]);
            normals.AddRange([n.X, n.Y, n.Z]);
            uvs.AddRange([uv.X, uv.Y]);
        }

        TriangleMesh.Corner At(int ring, int column)
        {
            var angle = column * 2 * MathF.PI / Slices;
            // The lean turns the normal 0.2 radians about the Y axis, so Y stays 0 for IsSide and
            // the normal still points outward for Facing. The default creaseRing of -1 matches no
            // ring.
            var lean = (leaningEnds && (ring == 0 || ring == stacks)) || ring == creaseRing ? 0.2f : 0f;
            var u = ring / (float)stacks;
            return new TriangleMesh.Corner(
                new Vector3(0.5f * MathF.Sin(angle), u, 0.5f * MathF.Cos(angle)),
                new Vector3(MathF.Sin(angle + lean), 0, MathF.Cos(angle + lean)),
                new Vector2(u, column / (float)Slices));
        }

        for (var ring = 0; ring < stacks; ring++)
        {
            for (var column = 0; column < Slices; column++)
            {
                foreach (var (r, c) in new[] { (ring, column), (ring, column + 1), (ring + 1, column + 1), (ring, column), (ring + 1, column + 1), (ring + 1, column) })
                {
                    var corner = At(r, c);
                    Add(corner.Position, corner.Normal, corner.TexCoord);
                }
            }
        }

        // The cap must come after the whole wall, since the merging test skips the side triangles
        // to reach it.
        for (var column = 0; column < Slices; column++)
        {
            Add(new Vector3(0, 1, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            Add(At(stacks, column + 1).Position, Vector3.UnitY, Vector2.Zero);
            Add(At(stacks, column).Position, Vector3.UnitY, Vector2.One);
        }

        var mesh = TriangleMesh.From(corners.ToArray(), normals.ToArray(), uvs.ToArray(), default);
        // Guards the fixture itself: the merging test's winding check means something only if the
        // wall faced outward to begin with.
        Assert.All(Triangles(mesh).Where(IsSide), t => Assert.True(Facing(t) > 0, "the fixture's side is wound inward"));
        return mesh;
    }

    /// <summary>A sphere of <paramref name="rings"/> bands; with a pole, the top band's upper corners all meet there.</summary>
    private static TriangleMesh Sphere(int rings, bool pole)
    {
        var positions = new List<float>();
        Vector3 At(int ring, int column)
        {
            // For three rings, a pole gives angles 0, 45, 90 and 135 degrees, so only the top
            // collapses; without one, the half step gives 22.5 to 157.5 and neither end does.
            var phi = (pole ? ring : ring + 0.5f) * MathF.PI / (rings + 1);
            var theta = column * 2 * MathF.PI / 4;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f;
        }

        for (var ring = 0; ring < rings; ring++)
        {
            for (var column = 0; column < 4; column++)
            {
                // The first triangle takes both upper corners and one lower, so it is empty at the
                // pole; the second takes one upper and two lower and keeps its area.
                foreach (var (r, c) in new[] { (ring, column), (ring + 1, column), (ring, column + 1), (ring, column + 1), (ring + 1, column), (ring + 1, column + 1) })
                {
                    var p = At(r, c);
                    positions.AddRange([p.X, p.Y, p.Z]);
                }
            }
        }

        return TriangleMesh.From(positions.ToArray(), default, default, default);
    }
}
