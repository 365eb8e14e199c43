namespace Engine.Physics;

/// <summary>
/// A broadphase for one physics step: colliders hashed into uniform cells by their world bounds, so an
/// overlap query looks at the colliders near a box instead of all of them. Rebuilt every step into
/// reused arrays (no allocation once they have grown). A query only proposes candidates; callers still
/// test the real shapes. Colliders too large for the cells (a ground far larger than a room) are proposed
/// to every query.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Edge of a cell in metres: a little larger than the foods, slots and boxes of a scene.</summary>
    public const float CellSize = 2f;

    /// <summary>A query box covering more cells than this scans every solid instead.</summary>
    public const int MaxCellsPerBox = 64;

    /// <summary>
    /// A collider covering more cells than this goes to the list proposed to every query. Room floors fit
    /// under it: a scene with many rooms would otherwise propose every floor to every query.
    /// </summary>
    public const int MaxCellsPerCollider = 4096;

    private const float InverseCell = 1f / CellSize;

    // Cell coordinates beyond this are far outside any scene; such boxes take the slow path.
    private const float MaxCellCoordinate = 1 << 20;

    private readonly List<int> _oversized = new();
    private int[] _bucketStart = new int[65];
    private int[] _cursor = new int[64];
    private int[] _entryBucket = new int[256];
    private int[] _entryItem = new int[256];
    private int[] _items = new int[256];
    private int _mask = 63;

    /// <summary>
    /// Hashes the solid colliders of <paramref name="colliders"/> by their world bounds (<paramref name="bounds"/>,
    /// in list order); queries return indices into that list. Trigger volumes are left out: nothing looks for them.
    /// </summary>
    public void Build(List<Collider> colliders, Bounds[] bounds)
    {
        _oversized.Clear();
        var entries = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].isTrigger)
            {
                continue;
            }

            if (!CellRange(bounds[i], MaxCellsPerCollider, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1))
            {
                _oversized.Add(i);
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        if (entries == _entryBucket.Length)
                        {
                            Array.Resize(ref _entryBucket, entries * 2);
                            Array.Resize(ref _entryItem, entries * 2);
                        }

                        _entryBucket[entries] = Hash(x, y, z);
                        _entryItem[entries] = i;
                        entries++;
                    }
                }
            }
        }

        // Twice as many buckets as entries keeps unrelated cells from sharing a bucket.
        var buckets = 64;
        while (buckets < entries * 2)
        {
            buckets *= 2;
        }

        // Only ever grown: a food dragged across cells moves the count back and forth over a power of two,
        // and reallocating on every change of size would allocate in those frames.
        if (buckets > _cursor.Length)
        {
            _cursor = new int[buckets];
            _bucketStart = new int[buckets + 1];
        }

        _mask = buckets - 1;
        if (_items.Length < entries)
        {
            _items = new int[_entryItem.Length];
        }

        // Counting sort by bucket; items stay in list order inside each bucket.
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (var e = 0; e < entries; e++)
        {
            _entryBucket[e] &= _mask;
            _bucketStart[_entryBucket[e] + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
        }

        Array.Copy(_bucketStart, _cursor, buckets);
        for (var e = 0; e < entries; e++)
        {
            _items[_cursor[_entryBucket[e]]++] = _entryItem[e];
        }
    }

    /// <summary>
    /// Fills <paramref name="candidates"/> with the indices, ascending and without repeats, of the colliders
    /// that may overlap <paramref name="box"/>. False when the box is too large for the cells: the caller
    /// then checks every collider.
    /// </summary>
    public bool Query(Bounds box, List<int> candidates)
    {
        candidates.Clear();
        if (!CellRange(box, MaxCellsPerBox, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1))
        {
            return false;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var bucket = Hash(x, y, z) & _mask;
                    for (var k = _bucketStart[bucket]; k < _bucketStart[bucket + 1]; k++)
                    {
                        candidates.Add(_items[k]);
                    }
                }
            }
        }

        candidates.AddRange(_oversized);
        // Ascending order keeps callbacks in the order of the collider list, as a full scan gives them.
        candidates.Sort();
        var write = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (write == 0 || candidates[write - 1] != candidates[i])
            {
                candidates[write++] = candidates[i];
            }
        }

        candidates.RemoveRange(write, candidates.Count - write);
        return true;
    }

    private static bool CellRange(Bounds box, int maxCells, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        var lo = box.Min * InverseCell;
        var hi = box.Max * InverseCell;
        // Written so that NaN fails too.
        if (!(lo.X >= -MaxCellCoordinate && lo.Y >= -MaxCellCoordinate && lo.Z >= -MaxCellCoordinate
            && hi.X <= MaxCellCoordinate && hi.Y <= MaxCellCoordinate && hi.Z <= MaxCellCoordinate))
        {
            return false;
        }

        x0 = (int)MathF.Floor(lo.X);
        y0 = (int)MathF.Floor(lo.Y);
        z0 = (int)MathF.Floor(lo.Z);
        x1 = (int)MathF.Floor(hi.X);
        y1 = (int)MathF.Floor(hi.Y);
        z1 = (int)MathF.Floor(hi.Z);
        var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        return cells > 0 && cells <= maxCells;
    }

    private static int Hash(int x, int y, int z) => (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);
}
