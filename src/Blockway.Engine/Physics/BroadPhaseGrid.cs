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
    Oversized,
}

/// <summary>
/// Uniform grid of colliders: each sits in every cell its box touches, and boxes spanning too many
/// cells go on a short list every query visits. The cell map is only looked up, never iterated,
/// so hash order cannot leak into results; callers sort what they get by serial.
/// </summary>
internal sealed class BroadPhaseGrid
{
    public const float CellSize = 4f;
    private const float InvCell = 1f / CellSize;
    private const int MaxCellsPerCollider = 64;
    private const int MaxQueryCells = 512;
    private const int Limit = 1 << 20;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _spare = new();
    private readonly List<Collider> _oversized = new();

    public void Insert(Collider c)
    {
        if (!c.BoxFinite)
        {
            c.Cells.Mode = GridMode.None;
            return;
        }

        var r = RangeOf(c.Box);
        if (r.Count > MaxCellsPerCollider)
        {
            r.Mode = GridMode.Oversized;
            _oversized.Add(c);
            c.Cells = r;
            return;
        }

        r.Mode = GridMode.Cells;
        c.Cells = r;
        for (var x = r.MinX; x <= r.MaxX; x++)
        {
            for (var y = r.MinY; y <= r.MaxY; y++)
            {
                for (var z = r.MinZ; z <= r.MaxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spare.Count > 0 ? _spare.Pop() : new List<Collider>(4);
                        _cells.Add(key, list);
                    }

                    list.Add(c);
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
                for (var x = r.MinX; x <= r.MaxX; x++)
                {
                    for (var y = r.MinY; y <= r.MaxY; y++)
                    {
                        for (var z = r.MinZ; z <= r.MaxZ; z++)
                        {
                            var key = Key(x, y, z);
                            if (_cells.TryGetValue(key, out var list))
                            {
                                list.Remove(c);
                                if (list.Count == 0)
                                {
                                    _cells.Remove(key);
                                    _spare.Push(list);
                                }
                            }
                        }
                    }
                }

                break;
        }

        c.Cells.Mode = GridMode.None;
    }

    /// <summary>Moves a collider whose box changed to the cells it now touches.</summary>
    public void Update(Collider c)
    {
        if (c.BoxFinite && c.Cells.Mode != GridMode.None)
        {
            var r = RangeOf(c.Box);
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
        var r = RangeOf(box);
        if (r.Count > MaxQueryCells)
        {
            return false;
        }

        for (var x = r.MinX; x <= r.MaxX; x++)
        {
            for (var y = r.MinY; y <= r.MaxY; y++)
            {
                for (var z = r.MinZ; z <= r.MaxZ; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list))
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

        for (var i = 0; i < _oversized.Count; i++)
        {
            Take(_oversized[i], box, results, stamp);
        }

        return true;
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

    private static GridCells RangeOf(in Bounds b)
    {
        return new GridCells
        {
            MinX = Cell(b.Min.X),
            MinY = Cell(b.Min.Y),
            MinZ = Cell(b.Min.Z),
            MaxX = Cell(b.Max.X),
            MaxY = Cell(b.Max.Y),
            MaxZ = Cell(b.Max.Z),
        };
    }

    private static int Cell(float v)
    {
        // Far-away boxes share the edge cells: slower there, never wrong.
        var f = MathF.Floor(v * InvCell);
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
