using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Reads and checks level files. A level file is outside input: every fault is reported with the
/// file, the level and the way it sits in, and a faulty level never reaches the generator.
/// </summary>
public static class LevelFile
{
    /// <summary>Slot values a level file may use: lanes -2..2 and 3 for the raised placement.</summary>
    public const int MinSlot = -2;

    public const int MaxSlot = 3;

    /// <summary>Parses a level file; malformed JSON or missing, unknown or duplicate members give one fault.</summary>
    public static LevelModel? Parse(string text, string source, out LevelFault? fault)
    {
        try
        {
            fault = null;
            return JsonRecords.Parse(text, LevelJsonContext.Default.LevelModel, source);
        }
        catch (JsonRecordException ex)
        {
            fault = new LevelFault(source, null, null, ex.Message);
            return null;
        }
    }

    /// <summary>Every fault of a parsed level file against its world's way templates.</summary>
    public static List<LevelFault> Validate(LevelModel model, string source, WayCatalog catalog)
    {
        var faults = new List<LevelFault>();
        if (model.level.Count == 0)
        {
            faults.Add(new LevelFault(source, null, null, "the file holds no levels"));
        }

        for (var li = 0; li < model.level.Count; li++)
        {
            var level = model.level[li];
            if (level.ways.Count == 0)
            {
                faults.Add(new LevelFault(source, li, null, "the level has no ways, so it has no path and no finish line"));
                continue;
            }

            var heading = 0f;
            for (var wi = 0; wi < level.ways.Count; wi++)
            {
                var way = level.ways[wi];
                if (way.wayPrefabIndex < 0 || way.wayPrefabIndex >= catalog.Count)
                {
                    faults.Add(new LevelFault(source, li, wi,
                        $"wayPrefabIndex {way.wayPrefabIndex} has no way template in this world (0..{catalog.Count - 1})"));
                    continue;
                }

                var info = catalog.Ways[way.wayPrefabIndex];
                if (way.platformSlots.Length < info.BlockCount)
                {
                    faults.Add(new LevelFault(source, li, wi,
                        $"{way.platformSlots.Length} platformSlots, but way template {way.wayPrefabIndex} ({info.Name}) has {info.BlockCount} blocks"));
                }

                for (var si = 0; si < way.platformSlots.Length && si < info.BlockCount; si++)
                {
                    var slot = way.platformSlots[si];
                    if (slot < MinSlot || slot > MaxSlot)
                    {
                        faults.Add(new LevelFault(source, li, wi,
                            $"slot {si} has the value {slot}; a slot is a lane from {MinSlot} to 2, or 3 for a raised block"));
                    }
                    else if (slot != 0 && info.FixedBlocks.Contains(si))
                    {
                        faults.Add(new LevelFault(source, li, wi,
                            $"slot {si} is the corner block of {info.Name} and must start in line (0), not {slot}"));
                    }
                }

                var shape = info.Shape;
                if (shape is WayShape.RightTurn or WayShape.LeftTurn)
                {
                    var next = LevelGenerator.Wrap(heading + (shape == WayShape.RightTurn ? 90f : -90f));
                    if (!TurnKeepsPathTogether(heading, next))
                    {
                        faults.Add(new LevelFault(source, li, wi,
                            $"a {(shape == WayShape.RightTurn ? "right" : "left")} turn from heading {heading:0} to {next:0} places the turn piece away from the path; from heading 0 turn either way, from 90 only right, from -90 only right"));
                    }

                    heading = next;
                }
            }
        }

        return faults;
    }

    /// <summary>
    /// Whether the generator's turn step puts the turn piece where the path arrives. The step adds a
    /// fixed offset per new heading, which matches the old heading's direction only for these turns.
    /// </summary>
    public static bool TurnKeepsPathTogether(float oldHeading, float newHeading) => (oldHeading, newHeading) switch
    {
        (0f, 90f) => true,
        (0f, -90f) => true,
        (-90f, 0f) => true,
        (90f, 180f) => true,
        _ => false,
    };

    /// <summary>Reads and checks a level file's text; the faults list is empty when it is sound.</summary>
    public static LevelModel Load(string text, string source, WayCatalog catalog, out List<LevelFault> faults)
    {
        var model = Parse(text, source, out var parseFault);
        if (model is null)
        {
            faults = new List<LevelFault> { parseFault! };
            return LevelModel.Empty();
        }

        faults = Validate(model, source, catalog);
        return model;
    }
}
