namespace Blockway.Game;

/// <summary>
/// The way-piece designs every world shares, by template index: what stands at each block
/// position, how the generator places the piece, and its jump zone. The worlds build the same
/// designs in their own colours.
/// </summary>
internal static class WayDesigns
{
    private const BlockKind P = BlockKind.Plain;
    private const BlockKind U = BlockKind.Upper;
    private const BlockKind H = BlockKind.Half;
    private const BlockKind O = BlockKind.Holding;
    private const BlockKind R = BlockKind.Rotating;
    private const BlockKind S = BlockKind.Spiked;
    private const BlockKind C = BlockKind.Corner;

    public static IReadOnlyList<WayDesign> All { get; } = new WayDesign[]
    {
        new("straight", WayShape.Straight, new[] { P, P, P, P, P, P, P, P }),
        new("lifted blocks", WayShape.Straight, new[] { P, P, U, P, P, U, P, P }),
        new("split blocks", WayShape.Straight, new[] { P, P, H, P, P, P, H, P }),
        new("right turn", WayShape.RightTurn, new[] { P, P, P, C, P, P, P, P }),
        new("left turn", WayShape.LeftTurn, new[] { P, P, P, C, P, P, P, P }),
        new("slide", WayShape.Slide, new[] { P, P, P, P, P, P, P, P }),
        new("drawbridges", WayShape.Straight, new[] { P, P, R, P, P, P, R, P }),
        new("drifting blocks", WayShape.Straight, new[] { P, P, O, P, P, P, O, P }),
        new("jump", WayShape.Straight, new[] { P, P, P, P, P, P, P, P }, JumpFrom: 4.2f, JumpTo: 5.05f),
        new("spikes", WayShape.Straight, new[] { P, P, P, P, S, P, P, P }, JumpFrom: 3.05f, JumpTo: 4.15f),
        new("mixed", WayShape.Straight, new[] { P, U, P, P, H, P, R, P }),
        new("gauntlet", WayShape.Straight, new[] { P, O, P, P, U, P, H, P }),
        new("one lifted block", WayShape.Straight, new[] { P, P, P, P, P, U, P, P }),
        new("late spikes", WayShape.Straight, new[] { P, P, P, P, P, P, S, P }, JumpFrom: 5.05f, JumpTo: 6.15f),
        new("one drifting block", WayShape.Straight, new[] { P, P, P, P, P, O, P, P }),
    };

    /// <summary>What the level checker knows of the designs (the same for every world).</summary>
    public static WayCatalog Catalog { get; } = new(All
        .Select(d => new WayInfo(d.Name, d.Shape, d.Blocks.Count,
            d.Blocks.Select((k, i) => (k, i)).Where(p => p.k == BlockKind.Corner).Select(p => p.i).ToArray()))
        .ToArray());

    /// <summary>How the generator places the template at <paramref name="index"/>; straight for an index with no design.</summary>
    public static WayShape ShapeOf(int index) => index >= 0 && index < All.Count ? All[index].Shape : WayShape.Straight;
}
