using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Reads and checks level files. A level file is outside input: every fault is reported with the
/// file, the level and the way it sits in, and a faulty level never reaches the generator.
/// </summary>
public static partial class LevelFile
{
    /// <summary>Slot values a level file may use: lanes -2..2 and 3 for the raised placement.</summary>
    public const int MinSlot = -2;

    public const int MaxSlot = 3;

    /// <summary>Largest level file read: far above the game's own (about 10 kB).</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private const int PathSegmentLength = 40;
    private const int ExcerptBytes = 30;

    /// <summary>Parses a level file; malformed JSON or missing, unknown or duplicate members give one fault.</summary>
    public static LevelModel? Parse(string text, string source, out LevelFault? fault) => Parse(text, source, out fault, shared: false);

    private static LevelModel? Parse(string text, string source, out LevelFault? fault, bool shared)
    {
        try
        {
            fault = null;
            return shared
                ? JsonRecords.ParseShared(text, LevelJsonContext.Default.LevelModel, source)
                : JsonRecords.Parse(text, LevelJsonContext.Default.LevelModel, source);
        }
        catch (JsonRecordException ex)
        {
            var path = ex.JsonPath is null ? null : ShortPath(ex.JsonPath);
            var (level, way) = Indices(ex.JsonPath);
            fault = new LevelFault(source, level, way, ShortProblem(ex.Problem))
            {
                JsonPath = path,
                Line = ex.LineNumber,
                Position = ex.BytePositionInLine + 1,
                Excerpt = ex.LineNumber is { } line ? Excerpt(Encoding.UTF8.GetBytes(text), line, ex.BytePositionInLine ?? 0) : null,
            };
            return null;
        }
    }

    /// <summary>
    /// The text of a level file from its bytes, read the same way by the game and the checker:
    /// UTF-8, with or without its byte order mark. UTF-16 and UTF-32 files are refused with a
    /// message saying what they are, and so is any byte that is not UTF-8.
    /// </summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, out string? problem) => TextDecoding.Utf8(bytes, out problem);

    /// <summary>A level file on disk, read as the game reads its own: a regular file of at most <see cref="MaxFileBytes"/>, UTF-8.</summary>
    public static string? ReadFile(string path, out string? problem)
    {
        try
        {
            return Decode(SafeFile.ReadAll(path, MaxFileBytes), out problem);
        }
        catch (FileNotFoundException)
        {
            problem = "the file does not exist";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The reader names the file; the caller names it already.
            var named = LogText.Quote(path, LogText.PathLength) + " ";
            problem = LogText.Show(ex.Message.StartsWith(named, StringComparison.Ordinal) ? "the file " + ex.Message[named.Length..] : ex.Message, 400);
            return null;
        }
    }

    /// <summary>The world a level file belongs to, by the start of its file name ("Desert.json", "desert-hard.json"); Monsoon, <paramref name="guessed"/>, for any other name.</summary>
    public static World WorldOf(string fileName, out bool guessed)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        foreach (var world in Enum.GetValues<World>())
        {
            if (stem.StartsWith(world.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                guessed = false;
                return world;
            }
        }

        guessed = true;
        return World.Monsoon;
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
    public static LevelModel Load(string text, string source, WayCatalog catalog, out List<LevelFault> faults) =>
        Load(text, source, catalog, out faults, shared: false);

    private static LevelModel Load(string text, string source, WayCatalog catalog, out List<LevelFault> faults, bool shared)
    {
        var model = Parse(text, source, out var parseFault, shared);
        if (model is null)
        {
            faults = new List<LevelFault> { parseFault! };
            return LevelModel.Empty();
        }

        faults = Validate(model, source, catalog);
        if (faults.Count > 0)
        {
            Place(text, faults);
        }

        return model;
    }

    /// <summary>
    /// <see cref="Load"/> for a game that only reads the model: the same text read again (every play
    /// of a solve reads its world's file) gives the model read the last time, shared, checked again.
    /// </summary>
    public static LevelModel LoadShared(string text, string source, WayCatalog catalog, out List<LevelFault> faults) =>
        Load(text, source, catalog, out faults, shared: true);

    /// <summary>The JSON path of each fault of <see cref="Validate"/>, with its line, position and excerpt.</summary>
    private static void Place(string text, List<LevelFault> faults)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var starts = new Dictionary<(int Level, int Way), long>();
        var reader = new Utf8JsonReader(bytes);
        var level = -1;
        var way = -1;
        // The member that opened each container still open; levels sit in $.level, ways in $.level[i].ways.
        var open = new List<string?>();
        string? member = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    member = reader.GetString();
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    if (reader.TokenType == JsonTokenType.StartObject && open.Count == 2 && open[1] == "level")
                    {
                        level++;
                        way = -1;
                        starts[(level, -1)] = reader.TokenStartIndex;
                    }
                    else if (reader.TokenType == JsonTokenType.StartObject && open.Count == 4 && open[3] == "ways")
                    {
                        way++;
                        starts[(level, way)] = reader.TokenStartIndex;
                    }

                    open.Add(member);
                    member = null;
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    open.RemoveAt(open.Count - 1);
                    break;
                default:
                    member = null;
                    break;
            }
        }

        for (var i = 0; i < faults.Count; i++)
        {
            var f = faults[i];
            var path = f.LevelIndex is { } l ? f.WayIndex is { } w ? $"$.level[{l}].ways[{w}]" : $"$.level[{l}]" : "$.level";
            long at = 0;
            if (f.LevelIndex is { } li && starts.TryGetValue((li, f.WayIndex ?? -1), out var start))
            {
                at = start;
            }

            var before = bytes.AsSpan(0, (int)at);
            var line = before.Count((byte)'\n') + 1;
            var position = at - (before.LastIndexOf((byte)'\n') + 1);
            faults[i] = f with { JsonPath = path, Line = line, Position = position + 1, Excerpt = Excerpt(bytes, line, position) };
        }
    }

    /// <summary>Which level and way a JSON path points into.</summary>
    private static (int? Level, int? Way) Indices(string? path)
    {
        if (path is null)
        {
            return (null, null);
        }

        var m = PathIndices().Match(path);
        if (!m.Success)
        {
            return (null, null);
        }

        int? level = int.TryParse(m.Groups["level"].ValueSpan, out var l) ? l : null;
        int? way = m.Groups["way"].Success && int.TryParse(m.Groups["way"].ValueSpan, out var w) ? w : null;
        return (level, way);
    }

    /// <summary>The path with every overlong member name cut, so a huge key cannot make a huge message.</summary>
    private static string ShortPath(string path) => LongQuoted().Replace(LongMember().Replace(path, m => "." + Cut(m.Groups[1].Value)), m => "['" + Cut(m.Groups[1].Value) + "']");

    /// <summary>The reader's message with the member name it quotes from the file cut short, escaped.</summary>
    private static string ShortProblem(string problem)
    {
        const string Property = "property '";
        var start = problem.IndexOf(Property, StringComparison.Ordinal);
        var end = problem.LastIndexOf("' ", StringComparison.Ordinal);
        if (start >= 0 && end > start + Property.Length)
        {
            start += Property.Length;
            problem = string.Concat(problem.AsSpan(0, start), Cut(problem[start..end]), problem.AsSpan(end));
        }

        return LogText.Show(problem, 300);
    }

    private static string Cut(string value) =>
        value.Length <= PathSegmentLength ? LogText.Escape(value) : LogText.Show(value, PathSegmentLength) + $"({value.Length:N0} characters)";

    /// <summary>A few bytes of the line around the fault, escaped; never more than the line.</summary>
    private static string Excerpt(byte[] bytes, long lineNumber, long position)
    {
        var start = 0;
        for (var n = 1; n < lineNumber && start < bytes.Length; n++)
        {
            var next = bytes.AsSpan(start).IndexOf((byte)'\n');
            if (next < 0)
            {
                return string.Empty;
            }

            start += next + 1;
        }

        var lineBytes = bytes.AsSpan(start);
        var end = lineBytes.IndexOf((byte)'\n');
        if (end >= 0)
        {
            lineBytes = lineBytes[..end];
        }

        var at = (int)Math.Clamp(position, 0, lineBytes.Length);
        var from = Math.Max(0, at - ExcerptBytes);
        var to = Math.Min(lineBytes.Length, at + ExcerptBytes);
        var piece = Encoding.UTF8.GetString(lineBytes[from..to]).Trim();
        return (from > 0 ? "…" : string.Empty) + LogText.Escape(piece) + (to < lineBytes.Length ? "…" : string.Empty);
    }

    [GeneratedRegex(@"^\$\.level\[(?<level>\d+)\](?:\.ways\[(?<way>\d+)\])?")]
    private static partial Regex PathIndices();

    [GeneratedRegex(@"\.([^.\[]{41,})")]
    private static partial Regex LongMember();

    [GeneratedRegex(@"\['((?:[^']|\\')*)'\]")]
    private static partial Regex LongQuoted();

}
