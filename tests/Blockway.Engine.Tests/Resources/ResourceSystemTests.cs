/*
 * Checks how text resources are found by name, decoded and reported when something is wrong. Host
 * registers this test assembly with a new engine, and the tests then read its embedded files
 * through the static GameResources. LoadText returns null and logs an error on failure, while
 * TryLoadText returns false and leaves the reporting to its caller.
 */
namespace Blockway.Engine.Tests.Resources;

public class ResourceSystemTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Engine.Resources.AddAssembly(typeof(ResourceSystemTests).Assembly);
        return host;
    }

    [Fact]
    public void Embedded_text_is_found_by_its_exact_name_as_utf8_without_the_byte_order_mark()
    {
        using var host = Host();
        Assert.Equal("Grüße — hello\n", GameResources.LoadText("Greeting"));
        Assert.True(GameResources.TryLoadText("Greeting", out var again));
        Assert.Equal("Grüße — hello\n", again);
        Assert.Contains("Greeting", GameResources.Names);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_missing_name_logs_the_name_a_near_miss_and_the_known_names()
    {
        using var host = Host();
        // Adds a second name that is not a near miss, so the check for it below proves that the
        // known names are listed too.
        host.Engine.Resources.AddText("Monsoon", "{}");

        // Names are case-sensitive: "greeting" does not find "Greeting", but it is close enough to
        // be suggested. On failure the out value is an empty string, not null.
        Assert.False(GameResources.TryLoadText("greeting", out var text));
        Assert.Equal("", text);
        Assert.Equal(0, host.Engine.Log.ErrorCount); // asking is not an error

        Assert.Null(GameResources.LoadText("greeting"));
        var error = Assert.Single(host.LogLines);
        Assert.Contains("'greeting' not found", error);
        Assert.Contains("did you mean 'Greeting'?", error);
        Assert.Contains("'Monsoon'", error);
    }

    [Fact]
    public void Text_added_in_code_replaces_a_packaged_resource_of_the_same_name()
    {
        using var host = Host();
        host.Engine.Resources.AddText("Greeting", "generated");
        // The assembly is added after the text, so a plain last-one-wins rule would bring the
        // packaged greeting back.
        host.Engine.Resources.AddAssembly(typeof(ResourceSystemTests).Assembly); // the same assembly again changes nothing
        Assert.Equal("generated", GameResources.LoadText("Greeting"));
        Assert.Equal(GameResources.Names.Order(StringComparer.Ordinal), GameResources.Names);
    }

    [Fact]
    public void Text_that_is_not_utf8_is_an_error_not_garbage()
    {
        using var host = Host();
        Assert.Null(GameResources.LoadText("BadBytes"));
        Assert.False(GameResources.TryLoadText("BadBytes", out _));
        Assert.Contains("'BadBytes'", host.LogLines[0]);
        Assert.Contains("UTF-8", host.LogLines[0]);
    }

    [Fact]
    public void Utf16_text_is_refused_with_the_message_every_reader_of_text_files_gives()
    {
        using var host = Host();
        Assert.Null(GameResources.LoadText("Utf16Level"));
        // Builds the same bytes in memory, a little-endian mark followed by "{}", and decodes them
        // directly. The resource system must report that very message and not wording of its own.
        var expected = TextDecoding.Utf8(System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes("{}")).ToArray(), out var problem);
        Assert.Null(expected);
        Assert.Equal("the file is UTF-16 (little-endian) text; it must be saved as UTF-8", problem);
        Assert.Equal(problem, host.Engine.Resources.LastProblem);
        Assert.Contains(problem!, host.LogLines[0]);
    }
}
