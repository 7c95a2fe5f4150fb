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

    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> values) => new Writer().Write(values).ToArray();

    /// <summary>
    /// Writes the file's text into a buffer it keeps, so that a store writing again and again makes
    /// its text without allocating; the text is valid until the next write.
    /// </summary>
    internal sealed class Writer
    {
        private static readonly Comparison<string> Ordinal = string.CompareOrdinal;
        private readonly ArrayBufferWriter<byte> _buffer = new(256);
        private readonly List<string> _keys = new();
        private Utf8JsonWriter? _json;

        public ReadOnlySpan<byte> Write(IReadOnlyDictionary<string, SettingValue> values)
        {
            _buffer.ResetWrittenCount();
            if (_json is null)
            {
                _json = new Utf8JsonWriter(_buffer, WriterOptions);
            }
            else
            {
                _json.Reset(_buffer);
            }

            var w = _json;
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            WriteSection(w, values, IntsSection, SettingKind.Int);
            WriteSection(w, values, FloatsSection, SettingKind.Float);
            WriteSection(w, values, StringsSection, SettingKind.String);
            w.WriteEndObject();
            w.Flush();
            _buffer.Write("\n"u8);
            return _buffer.WrittenSpan;
        }

        private void WriteSection(Utf8JsonWriter w, IReadOnlyDictionary<string, SettingValue> values, string name, SettingKind kind)
        {
            w.WriteStartObject(name);
            _keys.Clear();
            if (values is Dictionary<string, SettingValue> dictionary)
            {
                // The dictionary's own enumerator, not the interface's boxed one.
                foreach (var (key, value) in dictionary)
                {
                    if (value.Kind == kind)
                    {
                        _keys.Add(key);
                    }
                }
            }
            else
            {
                foreach (var (key, value) in values)
                {
                    if (value.Kind == kind)
                    {
                        _keys.Add(key);
                    }
                }
            }

            // Sorted, so one change shows as one changed line.
            _keys.Sort(Ordinal);
            Span<byte> number = stackalloc byte[32];
            foreach (var key in _keys)
            {
                var v = values[key];
                switch (kind)
                {
                    case SettingKind.Int:
                        w.WriteNumber(key, v.Int);
                        break;
                    case SettingKind.Float when float.IsFinite(v.Float) && v.Float.TryFormat(number, out var length, "R", CultureInfo.InvariantCulture):
                        w.WritePropertyName(key);
                        w.WriteRawValue(number[..length]);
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

            _keys.Clear();
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// Reads a file, keeping every entry that reads: an entry of the wrong type is dropped and
    /// named in <see cref="ReadResult.Dropped"/>; a fault in the text itself ends the reading
    /// (<see cref="ReadResult.Fault"/>) and keeps the entries read before it.
    /// </summary>
    public static ReadResult Read(ReadOnlySpan<byte> bytes)
    {
        var result = new ReadResult();
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            result.Fault = "the file is empty";
            return result;
        }

        var reader = new Utf8JsonReader(bytes);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                result.Fault = Where(bytes, ref reader) + "the file does not hold a JSON object";
                return result;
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
                            result.Fault = Where(bytes, ref reader) + "'version' is not a positive whole number";
                            return result;
                        }

                        break;
                    case IntsSection:
                    case FloatsSection:
                    case StringsSection:
                        if (!ReadSection(bytes, ref reader, result, section))
                        {
                            return result;
                        }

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
            result.Fault = Where(ex.LineNumber, ex.BytePositionInLine) + LogText.Show(StripPosition(ex.Message), 200);
        }
        catch (InvalidOperationException ex)
        {
            // Text that is not valid UTF-8 inside a string.
            result.Fault = Where(bytes, ref reader) + LogText.Show(ex.Message, 200);
        }

        return result;
    }

    private static bool ReadSection(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader, ReadResult result, string section)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            result.Fault = Where(bytes, ref reader) + $"'{section}' is not a JSON object";
            return false;
        }

        var kind = section switch
        {
            IntsSection => SettingKind.Int,
            FloatsSection => SettingKind.Float,
            _ => SettingKind.String,
        };
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            SettingValue? value = kind switch
            {
                SettingKind.Int => reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i) ? SettingValue.Of(i) : null,
                SettingKind.Float => ReadFloat(ref reader) is { } f ? SettingValue.Of(f) : null,
                _ => reader.TokenType == JsonTokenType.String ? SettingValue.Of(reader.GetString()!) : null,
            };
            if (value is { } v)
            {
                result.Values[key] = v;
                continue;
            }

            var what = kind switch
            {
                SettingKind.Int => "is not a 32-bit whole number",
                SettingKind.Float => "is not a float",
                _ => "is not a string",
            };
            result.Dropped.Add($"{section}[{LogText.Quote(key, 60)}] {what} ({Where(bytes, ref reader).TrimEnd(' ', ':')})");
            // A wrong-typed object or array is passed over whole.
            reader.Skip();
        }

        return true;
    }

    private static float? ReadFloat(ref Utf8JsonReader reader)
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

        return null;
    }

    private static string Where(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader)
    {
        var start = (int)Math.Min(reader.TokenStartIndex, bytes.Length);
        var before = bytes[..start];
        var line = before.Count((byte)'\n');
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return Where(line, start - lineStart);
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

    /// <summary>What a read of one file gave.</summary>
    internal sealed class ReadResult
    {
        public Dictionary<string, SettingValue> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>Entries that were there but could not be read, each described for the log.</summary>
        public List<string> Dropped { get; } = new();

        /// <summary>Why the file could not be read to its end, or null.</summary>
        public string? Fault { get; set; }

        public bool Clean => Fault is null && Dropped.Count == 0;
    }
}
