/*
 * Turns each analytics event into one line of JSON and appends it to a local file. StartSession
 * must come first, because Record refuses events until there is a session id. Both LogEvent
 * overloads lead to Record, which checks the input, builds the line in a reused buffer and then
 * writes it in one go. Refused input and file errors come back as a status, so a full disk or a
 * locked file does not interrupt the game.
 */
using System.Buffers;
using System.Text.Json;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The analytics SDK of the desktop build: each event becomes one JSON line (name, parameters,
/// session id) appended to <see cref="FileName"/> in the data folder. Nothing leaves the machine.
/// </summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk, IAnalyticsClient
{
    public const string FileName = "analytics-events.jsonl";

    /// <summary>More parameters than this are refused, as hosted analytics services do.</summary>
    public const int MaxParameters = 10;

    public const int MaxEventNameLength = 255;

    /// <summary>
    /// Shared by all events of this instance, so calls to LogEvent must not overlap.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private bool _logEnabled;
    /// <summary>
    /// Limits the missing key warning to one per instance, however many sessions are started.
    /// </summary>
    private bool _warnedNoKey;

    /// <summary>Writes into the data folder of the engine current on this thread.</summary>
    public LocalAnalyticsSdk()
        : this(Path.Combine(Application.DataDirectory, FileName))
    {
    }

    public LocalAnalyticsSdk(string filePath)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }

    /// <summary>Empty until a session starts.</summary>
    public string SessionId { get; private set; } = string.Empty;

    public string UserId { get; private set; } = string.Empty;

    public void SetLogEnabled(bool enabled) => _logEnabled = enabled;

    public IAnalyticsClient GetClient() => this;

    public void StartSession(string iosApiKey, string androidApiKey)
    {
        // Every call makes a new id of 32 hex digits, and later events carry the new one.
        SessionId = Guid.NewGuid().ToString("N");
        if (string.IsNullOrEmpty(androidApiKey) && !_warnedNoKey)
        {
            _warnedNoKey = true;
            Log.Warning("Analytics: no API key is configured; events are kept in the local file only.");
        }

        if (_logEnabled)
        {
            Log.Info($"Analytics: session {SessionId} started, events go to {FileName}");
        }
    }

    public void SetUserId(string userId) => UserId = userId ?? string.Empty;

    public AnalyticsEventStatus LogEvent(string eventName) => Record(eventName, null);

    /// <summary>
    /// Null parameters throw here, even before a session has started; an event without parameters
    /// belongs to the other overload.
    /// </summary>
    public AnalyticsEventStatus LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        Record(eventName, parameters ?? throw new ArgumentNullException(nameof(parameters)));

    private AnalyticsEventStatus Record(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        // The checks run in a fixed order and the first that fails decides the status. Both limits
        // are inclusive: a name of 255 characters and a set of 10 parameters pass, while 256 and
        // 11 are refused.
        if (SessionId.Length == 0)
        {
            return AnalyticsEventStatus.SessionNotStarted;
        }

        if (string.IsNullOrEmpty(eventName) || eventName.Length > MaxEventNameLength)
        {
            return AnalyticsEventStatus.InvalidEventName;
        }

        if (parameters is not null && parameters.Count > MaxParameters)
        {
            return AnalyticsEventStatus.TooManyParameters;
        }

        // Discards the previous event but keeps the memory, so the buffer grows only for a line
        // longer than those before it.
        _buffer.ResetWrittenCount();
        // The writer is disposed at the end of this block, which flushes its last bytes into the
        // buffer. The line break must be added after that, or it would land in front of them.
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", eventName);
            // Written even without parameters, as an empty object, so each line has the same three
            // fields.
            json.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    json.WriteString(key, value);
                }
            }

            json.WriteEndObject();
            json.WriteString("session", SessionId);
            json.WriteEndObject();
        }

        _buffer.Write("\n"u8);
        // A headless run reports success without touching the disk. The input checks have already
        // run, so a bad event gets the same status there as in a normal run.
        if (GameEngine.HasCurrent && GameEngine.Current.Options.Headless)
        {
            // Nobody reads an unwatched run's events.
            return AnalyticsEventStatus.Recorded;
        }

        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            // A bare file name has an empty folder part, and there is nothing to create then. For
            // an existing folder the call below does nothing.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // A link in the file's place is replaced, never appended through.
            using var file = SafeFile.OpenAppend(FilePath, out var replacedLink);
            if (replacedLink)
            {
                Log.Warning($"Analytics: {FileName} was a symbolic link; it is replaced by a file of its own and the link's target is left alone.");
            }

            // The line and its break go out in a single write.
            file.Write(_buffer.WrittenSpan);
            return AnalyticsEventStatus.Recorded;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors end up here as Failed; other exceptions reach the caller.
            Log.Warning($"Analytics: event {LogText.Quote(eventName)} could not be written to {FileName}: {ex.Message}");
            return AnalyticsEventStatus.Failed;
        }
    }
}
