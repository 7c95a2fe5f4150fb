using System.Numerics;

namespace Blockway.Game;

/// <summary>
/// A grid of square buttons fitted into an area: the column count that gives the largest buttons
/// (up to a cap), with gaps a fixed share of a button. Positions run along rows from the top left.
/// </summary>
public readonly record struct GridLayout(int Columns, int Rows, float ButtonSize, float Gap)
{
    public float Width => Columns * ButtonSize + (Columns - 1) * Gap;

    public float Height => Rows * ButtonSize + (Rows - 1) * Gap;

    /// <summary>Top-left corner of button <paramref name="index"/>, from the grid's top left (y down is negative).</summary>
    public Vector2 Position(int index) =>
        new(index % Columns * (ButtonSize + Gap), -(index / Columns) * (ButtonSize + Gap));

    public static GridLayout For(int count, float areaWidth, float areaHeight, float maxSize, float gapShare)
    {
        count = Math.Max(1, count);
        var best = new GridLayout(1, count, 0f, 0f);
        for (var columns = 1; columns <= count; columns++)
        {
            var rows = (count + columns - 1) / columns;
            var size = Math.Min(maxSize, Math.Min(
                areaWidth / (columns + (columns - 1) * gapShare),
                areaHeight / (rows + (rows - 1) * gapShare)));

            // At equal sizes (the cap reached) the wider grid keeps short worlds in the same rows of five as long ones.
            if (size >= best.ButtonSize - 0.01f)
            {
                best = new GridLayout(columns, rows, size, size * gapShare);
            }
        }

        return best;
    }
}
