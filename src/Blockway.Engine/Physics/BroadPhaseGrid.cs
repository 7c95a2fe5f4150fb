using System.Numerics;

namespace Blockway.Engine;

/// <summary>Integer cell range a collider occupies in the grid.</summary>
internal struct GridCells
{
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
    public GridMode Mode;

    public readonly long Count => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

    public readonly bool SameRange(in GridCells o) =>
        MinX == o.MinX && MinY == o.MinY && MinZ == o.MinZ && MaxX == o.MaxX && MaxY == o.MaxY && MaxZ == o.MaxZ;
}

internal enum GridMode : byte
{
    None,
    Cells,
    Coarse,
    Oversized,
}

/// <summary>
/// Uniform grid of colliders: each sits in every cell its box touches, and boxes spanning too many
/// cells go on a short list every query visits. The cell table is only looked up, never iterated,
/// so hash order cannot leak into results; callers sort what they get by serial.
/// </summary>
internal sealed class BroadPhaseGrid
{
    public const float CellSize = 4f;
    private const float InvCell = 1f / CellSize;
    private const int MaxCellsPerCollider = 64;
    private const int MaxQueryCells = 512;
    private const int Limit = 1 << 20;

    private readonly KeyTable<List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _spare = new();
    private readonly List<Collider> _oversized = new();

    // Boxes too big for the fine cells (a long way piece's zone) are filed in cells this many times
    // larger, so a query meets the few near it instead of every one in the level.
    public const float CoarseSize = 64f;
    private const float InvCoarse = 1f / CoarseSize;
    private readonly KeyTable<List<Collider>> _coarse = new();

    /// <summary>Colliders filed in the coarse cells, and those too big even for them.</summary>
    public (int Coarse, int Oversized) LargeCounts => (_coarseCount, _oversized.Count);

    private int _coarseCount;

    public void Insert(Collider c)
    {
        if (!c.BoxFinite)
        {
            c.Cells.Mode = GridMode.None;
            return;
        }

        var r = RangeOf(c.Box, InvCell);
        if (r.Count > MaxCellsPerCollider)
        {
            r = RangeOf(c.Box, InvCoarse);
            if (r.Count > MaxCellsPerCollider)
            {
                r.Mode = GridMode.Oversized;
                _oversized.Add(c);
                c.Cells = r;
                return;
            }

            r.Mode = GridMode.Coarse;
            c.Cells = r;
            _coarseCount++;
            File(_coarse, r, c);
            return;
        }

        r.Mode = GridMode.Cells;
        c.Cells = r;
        File(_cells, r, c);
    }

    private void File(KeyTable<List<Collider>> cells, in GridCells r, Collider c)
    {
        for (var x = r.MinX; x <= r.MaxX; x++)
        {
            for (var y = r.MinY; y <= r.MaxY; y++)
            {
                for (var z = r.MinZ; z <= r.MaxZ; z++)
                {
                    var key = Key(x, y, z);
                    var list = cells.Find(key);
                    if (list is null)
                    {
                        list = _spare.Count > 0 ? _spare.Pop() : new List<Collider>(4);
                        cells.Add(key, list);
                    }

                    list.Add(c);
                }
            }
        }
    }

    private void Unfile(KeyTable<List<Collider>> cells, in GridCells r, Collider c)
    {
        for (var x = r.MinX; x <= r.MaxX; x++)
        {
            for (var y = r.MinY; y <= r.MaxY; y++)
            {
                for (var z = r.MinZ; z <= r.MaxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (cells.Find(key) is { } list)
                    {
                        list.Remove(c);
                        if (list.Count == 0)
                        {
                            cells.Remove(key);
                            _spare.Push(list);
                        }
                    }
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        var r = c.Cells;
        switch (r.Mode)
        {
            case GridMode.Oversized:
                _oversized.Remove(c);
                break;
            case GridMode.Cells:
                Unfile(_cells, r, c);
                break;
            case GridMode.Coarse:
                Unfile(_coarse, r, c);
                _coarseCount--;
                break;
        }

        c.Cells.Mode = GridMode.None;
    }

    /// <summary>Moves a collider whose box changed to the cells it now touches.</summary>
    public void Update(Collider c)
    {
        if (c.BoxFinite && c.Cells.Mode is GridMode.Cells or GridMode.Coarse)
        {
            var r = RangeOf(c.Box, c.Cells.Mode == GridMode.Coarse ? InvCoarse : InvCell);
            if (r.SameRange(c.Cells))
            {
                return;
            }
        }

        Remove(c);
        Insert(c);
    }

    /// <summary>
    /// Adds each collider whose box meets <paramref name="box"/>, once (marked with
    /// <paramref name="stamp"/>). False when the box spans too many cells: scan everything instead.
    /// </summary>
    public bool Query(in Bounds box, List<Collider> results, int stamp)
    {
        var r = RangeOf(box, InvCell);
        if (r.Count > MaxQueryCells)
        {
            return false;
        }

        Collect(_cells, r, box, results, stamp);
        if (_coarseCount > 0)
        {
            Collect(_coarse, RangeOf(box, InvCoarse), box, results, stamp);
        }

        for (var i = 0; i < _oversized.Count; i++)
        {
            Take(_oversized[i], box, results, stamp);
        }

        return true;
    }

    private static void Collect(KeyTable<List<Collider>> cells, in GridCells r, in Bounds box, List<Collider> results, int stamp)
    {
        for (var x = r.MinX; x <= r.MaxX; x++)
        {
            for (var y = r.MinY; y <= r.MaxY; y++)
            {
                for (var z = r.MinZ; z <= r.MaxZ; z++)
                {
                    var list = cells.Find(Key(x, y, z));
                    if (list is null)
                    {
                        continue;
                    }

                    for (var i = 0; i < list.Count; i++)
                    {
                        Take(list[i], box, results, stamp);
                    }
                }
            }
        }
    }

    private static void Take(Collider c, in Bounds box, List<Collider> results, int stamp)
    {
        if (c.QueryMark == stamp)
        {
            return;
        }

        c.QueryMark = stamp;
        if (c.Box.Intersects(box))
        {
            results.Add(c);
        }
    }

    private static GridCells RangeOf(in Bounds b, float inv)
    {
        return new GridCells
        {
            MinX = Cell(b.Min.X, inv),
            MinY = Cell(b.Min.Y, inv),
            MinZ = Cell(b.Min.Z, inv),
            MaxX = Cell(b.Max.X, inv),
            MaxY = Cell(b.Max.Y, inv),
            MaxZ = Cell(b.Max.Z, inv),
        };
    }

    private static int Cell(float v, float inv)
    {
        // Far-away boxes share the edge cells: slower there, never wrong.
        var f = MathF.Floor(v * inv);
        if (!(f > -Limit))
        {
            return -Limit;
        }

        return f >= Limit - 1 ? Limit - 1 : (int)f;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x + Limit) << 42) | ((long)(y + Limit) << 21) | (long)(z + Limit);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
