/*
 * Checks the text a reused SettingsFile.Writer produces and what producing it costs. One test
 * writes a large set and then a small one through the same writer, compares the texts with a fresh
 * write and an exact literal, and reads the first back. The other measures the allocations of a
 * second write.
 */
using System.Text;
using Blockway.Engine;

namespace Blockway.Engine.Tests.Storage;

/// <summary>The settings text is made in a buffer the store keeps: each write must stand alone and, once warm, allocate nothing.</summary>
public class SettingsWriterTests
{
    private static Dictionary<string, SettingValue> Values(params (string Key, SettingValue Value)[] entries)
    {
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
        {
            values[key] = value;
        }

        return values;
    }

    [Fact]
    public void A_later_smaller_write_keeps_nothing_of_the_one_before()
    {
        var writer = new SettingsFile.Writer();
        var big = Values(("zeta", SettingValue.Of(3)), ("alpha", SettingValue.Of(1)), ("volume", SettingValue.Of(0.1f)),
            ("odd", SettingValue.Of(float.NaN)), ("name", SettingValue.Of("Ana \"A\"")), ("Ωmega", SettingValue.Of(2)));
        // Decoded to a string at once, because the next Write reuses the buffer behind these
        // bytes.
        var first = Encoding.UTF8.GetString(writer.Write(big));
        Assert.Equal(Encoding.UTF8.GetString(SettingsFile.Write(big)), first);

        var second = Encoding.UTF8.GetString(writer.Write(Values(("coins", SettingValue.Of(120)), ("volume", SettingValue.Of(0.8f)))));
        // The whole text is compared, so any bytes left over from the longer write would show.
        // Empty sections are still written, as strings is here, and line ends are unified because
        // they differ by platform.
        Assert.Equal("{\n  \"version\": 1,\n  \"ints\": {\n    \"coins\": 120\n  },\n  \"floats\": {\n    \"volume\": 0.8\n  },\n  \"strings\": {}\n}\n",
            second.Replace("\r\n", "\n", StringComparison.Ordinal));

        // Keys in ordinal order, floats in round-trip form, NaN as a string, and it reads back.
        Assert.True(first.IndexOf("\"alpha\"", StringComparison.Ordinal) < first.IndexOf("\"zeta\"", StringComparison.Ordinal));
        // Ω is U+03A9 and z is U+007A, so ordinal order puts Ωmega last.
        Assert.True(first.IndexOf("\"zeta\"", StringComparison.Ordinal) < first.IndexOf("\"Ωmega\"", StringComparison.Ordinal));
        Assert.Contains("\"volume\": 0.1\n", first.Replace("\r\n", "\n", StringComparison.Ordinal), StringComparison.Ordinal);
        var read = SettingsFile.Read(Encoding.UTF8.GetBytes(first));
        Assert.Null(read.Fault);
        Assert.Equal(big.Count, read.Values.Count);
        Assert.All(big, p => Assert.True(read.Values[p.Key].SameAs(p.Value), p.Key));
    }

    [Fact]
    public void Writing_again_allocates_nothing()
    {
        var writer = new SettingsFile.Writer();
        var values = Values(("coins", SettingValue.Of(120)), ("gems", SettingValue.Of(4)), ("volume", SettingValue.Of(0.8f)),
            ("far", SettingValue.Of(float.PositiveInfinity)), ("name", SettingValue.Of("Ana")), ("Ωmega", SettingValue.Of("ß")));
        // The first write grows the buffers. Changing 120 to 130 alters the content but not the
        // length, so the measured write has no cause to grow them again.
        var length = writer.Write(values).Length;
        values["coins"] = SettingValue.Of(130);
        var before = GC.GetAllocatedBytesForCurrentThread();
        length += writer.Write(values).Length;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(length > 0);
    }
}
