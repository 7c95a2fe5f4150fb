/*
 * Checks that JSON records are parsed strictly and that each fault is reported with its source,
 * line and path. The faults are made by replacing one piece of text in a valid document, Doc, and
 * each runs through two serializer contexts, one declared strict and one loose. Parse has to give
 * the same result for both, so its strictness may not depend on how the context was declared. The
 * records nest arrays, lists and a dictionary to give the paths some depth.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Blockway.Engine.Tests.Resources;

public sealed record Course(string Name, IReadOnlyList<Stage> Level);

/// <summary>
/// Tags may be left out and may hold null elements, while Ways allows neither; the tests rely on
/// that difference.
/// </summary>
public sealed record Stage(int Number, Way[] Ways, List<string?>? Tags = null);

public sealed record Way(int[] PlatformSlots, string Kind, Dictionary<string, Way>? Branches = null);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Strict, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(Course))]
internal sealed partial class StrictCourseJson : JsonSerializerContext;

// Made without the strict settings: parsing must tighten it anyway.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(Course))]
internal sealed partial class LooseCourseJson : JsonSerializerContext;

public class JsonRecordsTests
{
    private const string Doc = """
        {
          "name": "Monsoon",
          "level": [
            { "number": 1, "ways": [
              { "platformSlots": [1, 2], "kind": "plain" },
              { "platformSlots": [3], "kind": "lift" }
            ] }
          ]
        }
        """;

    /// <summary>
    /// Replace changes every match, so From has to occur once in Doc. The trailing garbage case
    /// spans a line break written as \n and needs this source saved with LF endings. The last two
    /// cases swap the whole document.
    /// </summary>
    private static readonly (string Case, string From, string To, string Path, int Line)[] Faults =
    {
        ("unknown member", "\"kind\": \"lift\"", "\"kind\": \"lift\", \"speed\": 2", "$.level[0].ways[1].speed", 6),
        ("member in another letter case", "\"name\"", "\"Name\"", "$.Name", 2),
        ("duplicate member", "\"name\": \"Monsoon\",", "\"name\": \"Monsoon\", \"name\": \"Ice\",", "$.name", 2),
        ("wrong type", "[3]", "[3, \"four\"]", "$.level[0].ways[1].platformSlots[1]", 6),
        ("missing required member", ", \"kind\": \"plain\"", "", "$.level[0].ways[0]", 5),
        ("malformed", "\"number\": 1,", "\"number\": 1", "$.level[0]", 4),
        ("trailing garbage", "  ]\n}", "  ]\n} x", "$", 9),
        ("null array", "[3]", "null", "$.level[0].ways[1].platformSlots", 6),
        ("null record element", "{ \"platformSlots\": [3], \"kind\": \"lift\" }", "null", "$.level[0].ways[1]", 6),
        ("null dictionary value", "\"kind\": \"lift\"", "\"kind\": \"lift\", \"branches\": { \"left\": null }", "$.level[0].ways[1].branches.left", 6),
        ("null number element", "[3]", "[3, null]", "$.level[0].ways[1].platformSlots[1]", 6),
        ("null document", Doc, "\n null", "$", 2),
        ("array for a record", Doc, "[]", "$", 1),
    };

    /// <summary>
    /// Only the name and the context flag are passed on, and the test looks the fault up again by
    /// name, so names must be unique. The 13 faults give 26 runs.
    /// </summary>
    public static TheoryData<string, bool> FaultCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var f in Faults)
        {
            data.Add(f.Case, true);
            data.Add(f.Case, false);
        }

        return data;
    }

    private static JsonTypeInfo<Course> Info(bool strictContext) =>
        strictContext ? StrictCourseJson.Default.Course : LooseCourseJson.Default.Course;

    [Theory]
    [MemberData(nameof(FaultCases))]
    public void Each_fault_names_the_source_the_line_and_the_path(string @case, bool strictContext)
    {
        var f = Faults.Single(x => x.Case == @case);
        // Guards the table: if From were not in Doc, Replace would change nothing and the fault
        // would never be made.
        Assert.Contains(f.From, Doc);
        var json = Doc.Replace(f.From, f.To, StringComparison.Ordinal);

        var ex = Assert.Throws<JsonRecordException>(() => JsonRecords.Parse(json, Info(strictContext), "Monsoon"));
        Assert.Equal(("Monsoon", f.Path, (long?)f.Line), (ex.SourceName, ex.JsonPath, ex.LineNumber));
        // LineNumber already counts from 1, while the byte position counts from 0 and gets its 1
        // added for the message. The serializer's own "LineNumber:" suffix must not appear as
        // well.
        Assert.StartsWith($"Monsoon: line {f.Line}, position {ex.BytePositionInLine + 1} ({f.Path}): ", ex.Message);
        Assert.DoesNotContain("LineNumber:", ex.Message);
        Assert.False(string.IsNullOrWhiteSpace(ex.Problem));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_good_document_parses_with_declared_nullable_elements_and_a_byte_order_mark(bool strictContext)
    {
        // A null tag is accepted because the element type is declared string?, whereas a null in
        // Ways or PlatformSlots is a fault above.
        var json = "\uFEFF" + Doc.Replace("\"number\": 1,", "\"number\": 1, \"tags\": [null, \"wet\"],", StringComparison.Ordinal);
        var course = JsonRecords.Parse(json, Info(strictContext), "Monsoon");
        Assert.Equal("Monsoon", course.Name);
        var stage = Assert.Single(course.Level);
        Assert.Equal(new string?[] { null, "wet" }, stage.Tags);
        Assert.Equal(new[] { "plain", "lift" }, stage.Ways.Select(w => w.Kind));
        Assert.Equal(new[] { 1, 2 }, stage.Ways[0].PlatformSlots);
    }

    [Fact]
    public void Strict_options_are_fresh_and_strict_so_a_context_can_take_them()
    {
        var options = JsonRecords.StrictOptions;
        // A context takes ownership of its options and locks them, so each read of StrictOptions
        // has to give a new, still writable object.
        Assert.NotSame(options, JsonRecords.StrictOptions);
        Assert.False(options.IsReadOnly);
        Assert.Equal(JsonUnmappedMemberHandling.Disallow, options.UnmappedMemberHandling);
        Assert.False(options.AllowDuplicateProperties);
        Assert.True(options.RespectNullableAnnotations);
        Assert.True(options.RespectRequiredConstructorParameters);
        Assert.False(options.PropertyNameCaseInsensitive);

        var context = new LooseCourseJson(options);
        Assert.Throws<JsonRecordException>(() => JsonRecords.Parse("""{"name":"a","level":[],"x":1}""", context.Course, "s"));
    }
}
