/*
 * Looks up option values by name in the raw argument array: String returns the word after the
 * first match, or null, and Int and Size parse what it finds.
 */
using System.Globalization;

namespace Blockway.Benchmarks;

/// <summary>The few command-line values the measurement modes take.</summary>
internal static class Args
{
    public static string? String(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int? Int(string[] args, string name) =>
        String(args, name) is { } v && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    public static (int Width, int Height) Size(string[] args, string fallback = "720x1280")
    {
        var text = String(args, "--size") ?? fallback;
        // "720x1280" has its x at index 3, giving 720 and 1280; text without a lowercase x throws.
        var x = text.IndexOf('x', StringComparison.Ordinal);
        return (int.Parse(text.AsSpan(0, x), CultureInfo.InvariantCulture), int.Parse(text.AsSpan(x + 1), CultureInfo.InvariantCulture));
    }
}
