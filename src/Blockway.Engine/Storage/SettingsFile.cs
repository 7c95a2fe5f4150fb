using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Blockway.Engine;

/// <summary>
/// The settings file format: a JSON object with a version and one section per value type, so a
/// value comes back with the type it was stored as.
/// <code>
/// { "version": 1, "ints": { "coins": 120 }, "floats": { "volume": 0.8 }, "strings": { "name": "Ana" } }
/// </code>
/// Floats are written in their shortest round-trip form; NaN and the infinities, which JSON
/// numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class SettingsFile
{
    public const int Version = 1;

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys in any script stay readable in the file; quotes, backslashes and controls are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            WriteSection(w, values, IntsSection, SettingKind.Int);
            WriteSection(w, values, FloatsSection, SettingKind.Float);
            WriteSection(w, values, StringsSection, SettingKind.String);
            w.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, IReadOnlyDictionary<string, SettingValue> values, string name, SettingKind kind)
    {
        w.WriteStartObject(name);
        // Sorted, so one change shows as one changed line.
        foreach (var key in values.Where(p => p.Value.Kind == kind).Select(p => p.Key).Order(StringComparer.Ordinal))
        {
            var v = values[key];
            switch (kind)
            {
                case SettingKind.Int:
                    w.WriteNumber(key, v.Int);
                    break;
                case SettingKind.Float when float.IsFinite(v.Float):
                    w.WritePropertyName(key);
                    w.WriteRawValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case SettingKind.Float:
                    w.WriteString(key, float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    w.WriteString(key, v.String);
                    break;
            }
        }

        w.WriteEndObject();
    }

    /// <summary>Reads a whole file; any fault in it throws <see cref="SettingsFileException"/>.</summary>
    public static Dictionary<string, SettingValue> Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            throw new SettingsFileException("the file is empty");
        }

        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw Fault(bytes, ref reader, "the file does not hold a JSON object");
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = reader.GetString();
                reader.Read();
                switch (section)
                {
                    case "version":
                        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var version) || version < 1)
                        {
                            throw Fault(bytes, ref reader, "'version' is not a positive whole number");
                        }

                        break;
                    case IntsSection:
                        ReadSection(bytes, ref reader, values, SettingKind.Int, section);
                        break;
                    case FloatsSection:
                        ReadSection(bytes, ref reader, values, SettingKind.Float, section);
                        break;
                    case StringsSection:
                        ReadSection(bytes, ref reader, values, SettingKind.String, section);
                        break;
                    default:
                        // Written by a later version of the game: kept out of the way, not an error.
                        reader.Skip();
                        break;
                }
            }

            // Throws on anything after the closing brace.
            reader.Read();
        }
        catch (JsonException ex)
        {
            throw new SettingsFileException(Where(ex.LineNumber, ex.BytePositionInLine) + StripPosition(ex.Message), ex);
        }
        catch (InvalidOperationException ex)
        {
            // Text that is not valid UTF-8 inside a string.
            throw Fault(bytes, ref reader, ex.Message);
        }

        return values;
    }

    private static void ReadSection(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader, Dictionary<string, SettingValue> values, SettingKind kind, string section)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Fault(bytes, ref reader, $"'{section}' is not a JSON object");
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            values[key] = kind switch
            {
                SettingKind.Int => reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i)
                    ? SettingValue.Of(i)
                    : throw Fault(bytes, ref reader, $"{section}['{key}'] is not a 32-bit whole number"),
                SettingKind.Float => SettingValue.Of(ReadFloat(bytes, ref reader, section, key)),
                _ => reader.TokenType == JsonTokenType.String
                    ? SettingValue.Of(reader.GetString()!)
                    : throw Fault(bytes, ref reader, $"{section}['{key}'] is not a string"),
            };
        }
    }

    private static float ReadFloat(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader, string section, string key)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f))
        {
            return f;
        }

        if (reader.TokenType == JsonTokenType.String)
        {
            switch (reader.GetString())
            {
                case "NaN":
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }

        throw Fault(bytes, ref reader, $"{section}['{key}'] is not a float");
    }

    private static SettingsFileException Fault(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader, string what)
    {
        var start = (int)Math.Min(reader.TokenStartIndex, bytes.Length);
        var before = bytes[..start];
        var line = before.Count((byte)'\n');
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return new SettingsFileException(Where(line, start - lineStart) + what);
    }

    private static string Where(long? line, long? position) =>
        line is { } l ? $"line {l + 1}, position {(position ?? 0) + 1}: " : string.Empty;

    /// <summary>The reader's own message without its trailing zero-based position.</summary>
    internal static string StripPosition(string message)
    {
        var at = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        var path = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (path >= 0 && (at < 0 || path < at))
        {
            at = path;
        }

        return at >= 0 ? message[..at] : message;
    }
}

/// <summary>A settings file that cannot be used; the message says where and why.</summary>
internal sealed class SettingsFileException : Exception
{
    public SettingsFileException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
