using System.Text;

namespace Blockway.Engine;

internal enum SettingKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with the type it was stored as.</summary>
internal readonly struct SettingValue
{
    private SettingValue(SettingKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public SettingKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);

    /// <summary>Same type and the same bits (so -0 differs from 0 and NaN equals NaN).</summary>
    public bool SameAs(SettingValue other) =>
        Kind == other.Kind && Kind switch
        {
            SettingKind.Int => Int == other.Int,
            SettingKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
}

internal static class SettingText
{
    /// <summary>
    /// The text as it survives a trip through UTF-8: lone surrogate halves become U+FFFD.
    /// </summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A plain loop: the generic range search boxes its bounds in ahead-of-time code, and every read of a setting passes here.
        foreach (var c in text)
        {
            if (char.IsSurrogate(c))
            {
                return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
            }
        }

        return text;
    }
}
