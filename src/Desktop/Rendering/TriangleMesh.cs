using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// A mesh's triangles on the CPU, every corner with its position, normal and texture coordinate, for
/// reshaping a generated mesh before it is uploaded. The reshapes keep every pixel the mesh covers and the
/// values interpolated over it: they only drop work a software rasteriser would otherwise do per vertex and
/// per triangle.
/// </summary>
internal sealed class TriangleMesh
{
    private readonly List<Corner> _corners;

    private TriangleMesh(List<Corner> corners)
    {
        _corners = corners;
    }

    /// <summary>One corner of a triangle.</summary>
    public readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 TexCoord);

    public int TriangleCount => _corners.Count / 3;

    /// <summary>Corners three by three, in drawing order.</summary>
    public IReadOnlyList<Corner> Corners => _corners;

    /// <summary>
    /// From raylib's arrays: three floats a position and a normal, two a texture coordinate; triangles
    /// three indices each, or (no indices) three vertices each in turn.
    /// </summary>
    public static TriangleMesh From(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<float> texCoords, ReadOnlySpan<ushort> indices)
    {
        var count = indices.IsEmpty ? positions.Length / 3 : indices.Length;
        var corners = new List<Corner>(count);
        for (var i = 0; i < count; i++)
        {
            int v = indices.IsEmpty ? i : indices[i];
            corners.Add(new Corner(
                new Vector3(positions[v * 3], positions[(v * 3) + 1], positions[(v * 3) + 2]),
                normals.IsEmpty ? Vector3.Zero : new Vector3(normals[v * 3], normals[(v * 3) + 1], normals[(v * 3) + 2]),
                texCoords.IsEmpty ? Vector2.Zero : new Vector2(texCoords[v * 2], texCoords[(v * 2) + 1])));
        }

        return new TriangleMesh(corners);
    }

    /// <summary>
    /// Without the triangles that have two corners in the same place (a generated sphere's poles have a
    /// ring of them): they cover no pixel, but each still costs its setup.
    /// </summary>
    public TriangleMesh WithoutDegenerate()
    {
        var kept = new List<Corner>(_corners.Count);
        for (var t = 0; t < _corners.Count; t += 3)
        {
            var a = _corners[t].Position;
            var b = _corners[t + 1].Position;
            var c = _corners[t + 2].Position;
            if (a != b && b != c && a != c)
            {
                kept.Add(_corners[t]);
                kept.Add(_corners[t + 1]);
                kept.Add(_corners[t + 2]);
            }
        }

        return new TriangleMesh(kept);
    }

    /// <summary>
    /// The upright side of a generated cylinder (side normals horizontal; u of the texture coordinate the
    /// height, v the way around) in as few bands as keep its shading: a ring of corners is dropped where
    /// every column has the same normal just below, at and just above it, so the quads on both sides lie on
    /// one vertical strip with one normal and the taller quad covers the same pixels with the same values.
    /// The rings at the ends, whose normals lean, stay. Triangles that are not side (the caps) are kept as
    /// they are, after the side.
    /// </summary>
    public TriangleMesh WithMergedBands()
    {
        // Each column (v) holds its corner at every ring (u).
        var columns = new Dictionary<float, SortedList<float, Corner>>();
        for (var t = 0; t < _corners.Count; t += 3)
        {
            if (!IsSide(t))
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                var c = _corners[t + k];
                if (!columns.TryGetValue(c.TexCoord.Y, out var rings))
                {
                    rings = [];
                    columns[c.TexCoord.Y] = rings;
                }

                rings.TryAdd(c.TexCoord.X, c);
            }
        }

        var rings0 = columns.Values.FirstOrDefault();
        if (rings0 is null || columns.Values.Any(r => !r.Keys.SequenceEqual(rings0.Keys)))
        {
            return this;
        }

        var kept = new List<float>();
        for (var i = 0; i < rings0.Count; i++)
        {
            var ends = i == 0 || i == rings0.Count - 1;
            if (ends || !columns.Values.All(r => r.Values[i - 1].Normal == r.Values[i].Normal && r.Values[i + 1].Normal == r.Values[i].Normal))
            {
                kept.Add(rings0.Keys[i]);
            }
        }

        var side = new List<Corner>();
        var seen = new HashSet<(Corner, Corner, Corner)>();
        var caps = new List<Corner>();
        Span<Corner> moved = stackalloc Corner[3];
        for (var t = 0; t < _corners.Count; t += 3)
        {
            if (!IsSide(t))
            {
                caps.AddRange([_corners[t], _corners[t + 1], _corners[t + 2]]);
                continue;
            }

            // The band of kept rings this triangle's two rings lie in: its lower corners move to the band's
            // lower ring and its upper ones to the upper ring, so every triangle of the band turns into one of
            // the band's two, kept once, wound as they were.
            var low = MathF.Min(_corners[t].TexCoord.X, MathF.Min(_corners[t + 1].TexCoord.X, _corners[t + 2].TexCoord.X));
            var below = kept.FindLast(u => u <= low);
            var above = kept.Find(u => u > low);
            for (var k = 0; k < 3; k++)
            {
                var c = _corners[t + k];
                moved[k] = columns[c.TexCoord.Y][c.TexCoord.X == low ? below : above];
            }

            if (seen.Add((moved[0], moved[1], moved[2])))
            {
                side.AddRange(moved);
            }
        }

        side.AddRange(caps);
        return new TriangleMesh(side);
    }

    /// <summary>
    /// Shared corners stored once and triangles as indices into them (drawing order and winding kept), so a
    /// corner is transformed once per draw instead of once per triangle that has it.
    /// </summary>
    public (Corner[] Vertices, ushort[] Indices) Indexed()
    {
        var index = new Dictionary<Corner, ushort>();
        var vertices = new List<Corner>();
        var indices = new ushort[_corners.Count];
        for (var i = 0; i < _corners.Count; i++)
        {
            if (!index.TryGetValue(_corners[i], out var at))
            {
                if (vertices.Count > ushort.MaxValue)
                {
                    throw new InvalidOperationException("a mesh of more corners than 16-bit indices reach");
                }

                at = (ushort)vertices.Count;
                index[_corners[i]] = at;
                vertices.Add(_corners[i]);
            }

            indices[i] = at;
        }

        return (vertices.ToArray(), indices);
    }

    // Generated normals carry rounding from the mesh's rotation upright: a side normal's y is a few 1e-8.
    private bool IsSide(int t) =>
        MathF.Abs(_corners[t].Normal.Y) < 1e-3f && MathF.Abs(_corners[t + 1].Normal.Y) < 1e-3f && MathF.Abs(_corners[t + 2].Normal.Y) < 1e-3f;
}
