namespace Blockway.Raylib.Rendering;

/// <summary>
/// Which square tiles of a picture hold something a pass must read (the interface, the glow), so
/// that pass pays for its texture reads only there. Coordinates are picture pixels with the origin
/// at the bottom left, as GL counts them.
/// </summary>
internal sealed class TileMask
{
    public const int TileSize = 32;

    private bool[] _tiles = Array.Empty<bool>();

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Whether every tile is marked, without looking at any: a pass then reads everywhere.</summary>
    public bool All { get; private set; }

    /// <summary>Starts over for a picture of this size with no tile marked.</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Columns = (Width + TileSize - 1) / TileSize;
        Rows = (Height + TileSize - 1) / TileSize;
        if (_tiles.Length < Columns * Rows)
        {
            _tiles = new bool[Columns * Rows];
        }
        else
        {
            Array.Clear(_tiles, 0, Columns * Rows);
        }

        All = false;
    }

    public void MarkAll() => All = true;

    /// <summary>Marks every tile that the rectangle x0..x1, y0..y1 (pixels, ends excluded) touches.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        if (All || !(x1 > x0) || !(y1 > y0) || x1 <= 0f || y1 <= 0f || x0 >= Width || y0 >= Height)
        {
            return;
        }

        var c0 = Math.Max(0, (int)MathF.Floor(x0 / TileSize));
        var r0 = Math.Max(0, (int)MathF.Floor(y0 / TileSize));
        var c1 = Math.Min(Columns - 1, (int)MathF.Ceiling(x1 / TileSize) - 1);
        var r1 = Math.Min(Rows - 1, (int)MathF.Ceiling(y1 / TileSize) - 1);
        for (var r = r0; r <= r1; r++)
        {
            Array.Fill(_tiles, true, r * Columns + c0, c1 - c0 + 1);
        }
    }

    public bool this[int column, int row] => All || _tiles[row * Columns + column];

    /// <summary>The share of the tiles marked, 0 to 1.</summary>
    public float Share()
    {
        if (All)
        {
            return 1f;
        }

        var n = Columns * Rows;
        var marked = 0;
        for (var i = 0; i < n; i++)
        {
            marked += _tiles[i] ? 1 : 0;
        }

        return marked / (float)Math.Max(1, n);
    }
}
