using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Blockway.Engine;

/// <summary>
/// Reads JSON text into plain records strictly: members are matched by exact, case-sensitive name;
/// an unknown member, a repeated member, a missing constructor member, a wrong type, malformed text
/// and a null where a record, array or element is expected are all errors. Every error is a
/// <see cref="JsonRecordException"/> that names the source, the line and the JSON path.
/// </summary>
/// <example>
/// <code>
/// [JsonSourceGenerationOptions(JsonSerializerDefaults.Strict)]
/// [JsonSerializable(typeof(LevelFile))]
/// partial class LevelJson : JsonSerializerContext { }
///
/// var level = JsonRecords.Parse(text, LevelJson.Default.LevelFile, "Monsoon");
/// </code>
/// </example>
public static partial class JsonRecords
{
    // A context made without the strict settings still gets them: its options are copied and tightened once.
    private static readonly ConditionalWeakTable<JsonSerializerOptions, JsonSerializerOptions> Tightened = new();
    private static readonly ConditionalWeakTable<JsonTypeInfo, Dictionary<string, JsonPropertyInfo>> PropertyMaps = new();

    /// <summary>
    /// A new, unlocked set of strict options on every read, so it can be handed to a
    /// source-generated context's constructor or given a resolver.
    /// </summary>
    public static JsonSerializerOptions StrictOptions => new(JsonSerializerDefaults.Strict);

    /// <summary>Parses <paramref name="json"/> as a <typeparamref name="T"/>; throws <see cref="JsonRecordException"/> on any fault.</summary>
    public static T Parse<T>(string json, JsonTypeInfo<T> typeInfo, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(typeInfo);
        ArgumentNullException.ThrowIfNull(sourceName);

        var info = Strict(typeInfo);
        var bytes = Encoding.UTF8.GetBytes(json.StartsWith('\uFEFF') ? json[1..] : json);
        T? result;
        try
        {
            result = JsonSerializer.Deserialize(bytes, info);
        }
        catch (JsonException ex)
        {
            var problem = SettingsFile.StripPosition(ex.Message);
            if (ex.InnerException is InvalidOperationException or FormatException)
            {
                // "could not be converted to Stage" names the record; the inner message names the token.
                problem += " " + ex.InnerException.Message;
            }

            throw new JsonRecordException(sourceName, ex.Path, ex.LineNumber + 1, ex.BytePositionInLine, problem, ex);
        }
        catch (NotSupportedException ex)
        {
            // An abstract or interface member the text cannot name a concrete type for; the
            // serializer puts the place only into the message.
            var m = PlaceInMessage().Match(ex.Message);
            if (!m.Success)
            {
                throw new JsonRecordException(sourceName, null, null, null, ex.Message, ex);
            }

            throw new JsonRecordException(sourceName, m.Groups["path"].Value, long.Parse(m.Groups["line"].ValueSpan) + 1,
                long.Parse(m.Groups["pos"].ValueSpan), ex.Message[..m.Index], ex);
        }

        var walk = new NullWalk(bytes, info.Options, sourceName);
        if (result is null)
        {
            throw walk.FaultAtStart($"null where {Describe(typeof(T))} is expected");
        }

        walk.Check(info);
        return result;
    }

    // The texts read most recently through ParseShared, newest first.
    private const int SharedReadings = 8;
    private static readonly Lock SharedLock = new();
    private static readonly List<(string Text, string Source, JsonTypeInfo Info, object Value)> Shared = new(SharedReadings);

    /// <summary>
    /// <see cref="Parse{T}"/> for records nobody changes: the same text, read again for the same type
    /// and source (every engine of a solve reads its world's level file), gives the very instance
    /// read before. Faults are not kept; faulty text is read, and throws, every time.
    /// </summary>
    public static T ParseShared<T>(string json, JsonTypeInfo<T> typeInfo, string sourceName) where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(typeInfo);
        ArgumentNullException.ThrowIfNull(sourceName);
        lock (SharedLock)
        {
            foreach (var (text, source, info, value) in Shared)
            {
                if (ReferenceEquals(info, typeInfo) && source == sourceName && string.Equals(text, json, StringComparison.Ordinal))
                {
                    return (T)value;
                }
            }
        }

        var read = Parse(json, typeInfo, sourceName);
        lock (SharedLock)
        {
            if (Shared.Count >= SharedReadings)
            {
                Shared.RemoveAt(Shared.Count - 1);
            }

            Shared.Insert(0, (json, sourceName, typeInfo, read));
        }

        return read;
    }

    private static JsonTypeInfo<T> Strict<T>(JsonTypeInfo<T> info)
    {
        var o = info.Options;
        if (o.UnmappedMemberHandling == JsonUnmappedMemberHandling.Disallow && !o.AllowDuplicateProperties
            && o.RespectNullableAnnotations && o.RespectRequiredConstructorParameters && !o.PropertyNameCaseInsensitive)
        {
            return info;
        }

        var strict = Tightened.GetValue(o, static original => new JsonSerializerOptions(original)
        {
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            PropertyNameCaseInsensitive = false,
        });
        return (JsonTypeInfo<T>)strict.GetTypeInfo(typeof(T));
    }

    private static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return "a string";
        }

        if (type.IsArray || (type != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
            && !typeof(System.Collections.IDictionary).IsAssignableFrom(type)))
        {
            return "an array";
        }

        return $"a {type.Name}";
    }

    [GeneratedRegex(@"\s*Path: (?<path>.*) \| LineNumber: (?<line>\d+) \| BytePositionInLine: (?<pos>\d+)\.\s*$")]
    private static partial Regex PlaceInMessage();

    /// <summary>
    /// A second pass over text that already deserialized: the serializer lets a null through as a
    /// collection element, whatever the element's annotation says. This walks the text beside the
    /// type metadata and rejects those nulls unless the element type is declared nullable.
    /// </summary>
    private ref struct NullWalk
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private readonly JsonSerializerOptions _options;
        private readonly string _source;
        private readonly List<string> _path = new();
        private readonly NullabilityInfoContext _nullability = new();
        private Utf8JsonReader _reader;

        public NullWalk(ReadOnlySpan<byte> bytes, JsonSerializerOptions options, string source)
        {
            _bytes = bytes;
            _options = options;
            _source = source;
            _reader = new Utf8JsonReader(bytes, new JsonReaderOptions
            {
                AllowTrailingCommas = options.AllowTrailingCommas,
                CommentHandling = options.ReadCommentHandling == JsonCommentHandling.Disallow ? JsonCommentHandling.Disallow : JsonCommentHandling.Skip,
                MaxDepth = options.MaxDepth,
            });
        }

        public void Check(JsonTypeInfo root)
        {
            _reader.Read();
            Walk(root, null);
        }

        public JsonRecordException FaultAtStart(string problem)
        {
            _reader.Read();
            return Fault(problem);
        }

        private void Walk(JsonTypeInfo info, NullabilityInfo? nullability)
        {
            if (info.PolymorphismOptions is not null)
            {
                _reader.Skip();
                return;
            }

            switch (_reader.TokenType)
            {
                case JsonTokenType.StartObject when info.Kind == JsonTypeInfoKind.Object:
                    WalkObject(info);
                    break;
                case JsonTokenType.StartArray when info.Kind == JsonTypeInfoKind.Enumerable:
                    WalkArray(info, nullability);
                    break;
                case JsonTokenType.StartObject when info.Kind == JsonTypeInfoKind.Dictionary:
                    WalkDictionary(info, nullability);
                    break;
                default:
                    _reader.Skip();
                    break;
            }
        }

        private void WalkObject(JsonTypeInfo info)
        {
            var members = PropertyMaps.GetValue(info, static i => i.Properties.ToDictionary(p => p.Name, StringComparer.Ordinal));
            while (_reader.Read() && _reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = _reader.GetString()!;
                _reader.Read();
                if (!members.TryGetValue(name, out var member) || member.CustomConverter is not null || _reader.TokenType == JsonTokenType.Null)
                {
                    // A null member was already judged by its annotation during deserialization.
                    _reader.Skip();
                    continue;
                }

                _path.Add(Member(name));
                Walk(TypeInfo(member.PropertyType), Nullability(member));
                _path.RemoveAt(_path.Count - 1);
            }
        }

        private void WalkArray(JsonTypeInfo info, NullabilityInfo? nullability)
        {
            var elementType = info.ElementType!;
            var elementNullability = nullability?.ElementType
                ?? (nullability?.GenericTypeArguments is [var only] ? only : null);
            JsonTypeInfo? elementInfo = null;
            var index = 0;
            while (_reader.Read() && _reader.TokenType != JsonTokenType.EndArray)
            {
                _path.Add($"[{index++}]");
                WalkElement(elementType, elementNullability, ref elementInfo);
                _path.RemoveAt(_path.Count - 1);
            }
        }

        private void WalkDictionary(JsonTypeInfo info, NullabilityInfo? nullability)
        {
            var valueType = info.ElementType!;
            var valueNullability = nullability?.GenericTypeArguments is [_, var value] ? value : null;
            JsonTypeInfo? valueInfo = null;
            while (_reader.Read() && _reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = _reader.GetString()!;
                _reader.Read();
                _path.Add(Member(key));
                WalkElement(valueType, valueNullability, ref valueInfo);
                _path.RemoveAt(_path.Count - 1);
            }
        }

        private void WalkElement(Type type, NullabilityInfo? nullability, ref JsonTypeInfo? info)
        {
            if (_reader.TokenType != JsonTokenType.Null)
            {
                Walk(info ??= TypeInfo(type), nullability);
                return;
            }

            // Value types: the serializer has rejected a null already unless the type is Nullable<T>.
            // Reference types: an element is non-null unless declared nullable; unannotated code may hold nulls.
            var allowed = type.IsValueType || nullability?.ReadState is NullabilityState.Nullable or NullabilityState.Unknown;
            if (!allowed)
            {
                throw Fault($"null where {Describe(type)} is expected");
            }
        }

        private JsonTypeInfo TypeInfo(Type type) => _options.GetTypeInfo(Nullable.GetUnderlyingType(type) ?? type);

        private NullabilityInfo? Nullability(JsonPropertyInfo member) => member.AttributeProvider switch
        {
            PropertyInfo p => _nullability.Create(p),
            FieldInfo f => _nullability.Create(f),
            _ => null,
        };

        private static string Member(string name) =>
            name.Length > 0 && !char.IsAsciiDigit(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
                ? "." + name
                : $"['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";

        private readonly JsonRecordException Fault(string problem)
        {
            var start = (int)Math.Min(_reader.TokenStartIndex, _bytes.Length);
            var before = _bytes[..start];
            var line = before.Count((byte)'\n') + 1;
            var position = start - (before.LastIndexOf((byte)'\n') + 1);
            return new JsonRecordException(_source, "$" + string.Concat(_path), line, position, problem);
        }
    }
}
