namespace Blockway.Engine;

/// <summary>
/// The player's stored settings: integers, floats and strings by key, kept in memory and written
/// to <see cref="FileName"/> in the data folder. Every key holds one type; a getter of another type
/// returns its default. Changes are written on <see cref="Flush"/>, on scene changes, on quit and
/// <c>flushInterval</c> seconds of real time after the first unsaved change.
/// </summary>
/// <remarks>
/// The file is read on first use. Nothing here throws into the game: a file that cannot be read
/// is kept aside as <c>settings.json.corrupt-&lt;n&gt;</c> and the backup is used; a write that fails
/// keeps the values in memory and is tried again at the next flush. Main thread only.
/// </remarks>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Largest settings file read or written: 32 MiB, far above what the game stores (a few kB)
    /// and above any file a player could grow by hand, yet small enough to read at start-up.
    /// </summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    private readonly GameEngine _engine;
    private readonly double _flushInterval;
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly SettingsFile.Writer _writer = new();

    // Files that must be moved aside before anything may be written over them.
    private readonly List<string> _quarantine = new();

    private long _version;
    private long _savedVersion;
    private double? _dirtySince;
    private string? _lastError;
    private bool _flushing;
    private bool _flushAgain;
    private bool _writeFailing;
    private bool _loaded;

    internal SettingsStore(GameEngine engine, string path, float flushInterval)
    {
        _engine = engine;
        Path = path;
        BackupPath = path + ".bak";
        TempPath = path + ".tmp";
        _folder = System.IO.Path.GetDirectoryName(path);
        _flushInterval = Math.Max(0f, flushInterval);
    }

    /// <summary>The settings file.</summary>
    public string Path { get; }

    /// <summary>The previous good copy, kept by every write.</summary>
    public string BackupPath { get; }

    internal string TempPath { get; }

    private readonly string? _folder;

    /// <summary>Whether some change has not reached the disk yet.</summary>
    public bool IsDirty => _version != _savedVersion;

    /// <summary>The last fault met while reading or writing the file; a successful write clears it.</summary>
    public string? LastError
    {
        get
        {
            EnsureLoaded();
            return _lastError;
        }

        private set => _lastError = value;
    }

    public int Count => Values.Count;

    public IEnumerable<string> Keys => Values.Keys;

    // Read on first use rather than in the constructor, so a fault in the file reaches the log
    // sinks the host adds after creating the engine.
    private Dictionary<string, SettingValue> Values
    {
        get
        {
            EnsureLoaded();
            return _values;
        }
    }

    // --- Values --------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(SettingText.Clean(key), out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(SettingText.Clean(key), out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(SettingText.Clean(key), out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(SettingText.Clean(value)));
    }

    public bool HasKey(string key) => Values.ContainsKey(SettingText.Clean(key));

    public void DeleteKey(string key)
    {
        if (Values.Remove(SettingText.Clean(key)))
        {
            _version++;
        }
    }

    public void DeleteAll()
    {
        if (Values.Count > 0)
        {
            _values.Clear();
            _version++;
        }
    }

    private void Set(string key, SettingValue value)
    {
        // Keys and strings live in the file as UTF-8, so a lone surrogate could never come back;
        // cleaning them here makes a read now return what a read after a restart would.
        key = SettingText.Clean(key);
        if (Values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }

        _values[key] = value;
        _version++;
    }

    // --- Writing -------------------------------------------------------------------------------

    /// <summary>Writes the values now if anything changed. Never throws; a failure is logged and kept in <see cref="LastError"/>.</summary>
    public void Flush()
    {
        if (_flushing)
        {
            // Reached from inside a write (a log sink, say): the running write picks it up.
            _flushAgain = true;
            return;
        }

        _flushing = true;
        try
        {
            do
            {
                _flushAgain = false;
                if (!IsDirty)
                {
                    break;
                }

                if (!WriteOnce())
                {
                    break;
                }
            }
            while (_flushAgain);
        }
        finally
        {
            _flushing = false;
            _dirtySince = null;
        }
    }

    internal void FlushIfDirty()
    {
        if (IsDirty)
        {
            Flush();
        }
    }

    internal void Tick(double unscaledTime)
    {
        if (!IsDirty)
        {
            _dirtySince = null;
            return;
        }

        _dirtySince ??= unscaledTime;
        if (unscaledTime - _dirtySince.Value >= _flushInterval)
        {
            Flush();
        }
    }

    private bool WriteOnce()
    {
        var version = _version;
        if (_engine.Options.Headless)
        {
            // Nobody keeps an unwatched run's settings: they count as written.
            _savedVersion = version;
            return true;
        }

        var bytes = _writer.Write(_values);
        if (bytes.Length > MaxFileBytes)
        {
            // A file the next start would refuse to read must never replace a good one.
            Fail($"Stored settings were not written to {LogText.Quote(Path, LogText.PathLength)}: they take {bytes.Length:N0} bytes, more than the {MaxFileBytes:N0} a settings file may hold. The values are kept in memory.");
            return false;
        }

        try
        {
            var folder = _folder;
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            MoveQuarantinedAside();
            SafeFile.WriteNew(TempPath, bytes);
            if (Exists(Path))
            {
                File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TempPath, Path);
            }

            // The rename lives in the folder: without this a power cut can bring the old file back.
            SafeFile.FlushFolder(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            Fail($"Stored settings could not be written to {LogText.Quote(Path, LogText.PathLength)}: {ex.Message} The values are kept in memory and the write is tried again at the next flush.");
            return false;
        }

        _savedVersion = version;
        LastError = null;
        if (_writeFailing)
        {
            _writeFailing = false;
            _engine.Log.Info($"Stored settings written to {LogText.Quote(Path, LogText.PathLength)} again.");
        }

        return true;
    }

    private void Fail(string fault)
    {
        if (fault != _lastError)
        {
            // A full disk fails every few seconds; one line per distinct fault is enough.
            LastError = fault;
            _engine.Log.Error(fault);
        }

        _writeFailing = true;
    }

    private void MoveQuarantinedAside()
    {
        while (_quarantine.Count > 0)
        {
            var file = _quarantine[0];
            if (Exists(file))
            {
                var aside = NextCorruptName();
                if (Directory.Exists(file) && new FileInfo(file).LinkTarget is null)
                {
                    Directory.Move(file, aside);
                }
                else
                {
                    // Moves a link itself, never its target.
                    File.Move(file, aside);
                }

                _engine.Log.Warning($"Stored settings: kept the unreadable {LogText.Quote(file, LogText.PathLength)} as {LogText.Quote(aside, LogText.PathLength)}.");
            }

            _quarantine.RemoveAt(0);
        }
    }

    private string NextCorruptName()
    {
        for (var n = 1; ; n++)
        {
            var candidate = $"{Path}.corrupt-{n}";
            if (!Exists(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>Whether anything at all has the name: a file, a folder, a pipe, a link (even a broken one).</summary>
    private static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    // --- Reading -------------------------------------------------------------------------------

    private void EnsureLoaded()
    {
        if (!_loaded)
        {
            _loaded = true;
            Load();
        }
    }

    private void Load()
    {
        CleanLeftoverTemp();
        var main = TryRead(Path);
        if (main is { Clean: true })
        {
            Adopt(main.Values, dirty: false);
            return;
        }

        if (main is null && !Exists(BackupPath))
        {
            // First start: nothing stored yet.
            return;
        }

        // The main file is missing or damaged: it is set aside and never written over, and what
        // can be had from it and from the backup is kept, the main file's entries being newer.
        if (main is not null)
        {
            SetAside(Path);
        }

        var backup = TryRead(BackupPath);
        if (backup is { Clean: false })
        {
            SetAside(BackupPath);
        }

        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        foreach (var (key, value) in backup?.Values ?? [])
        {
            values[key] = value;
        }

        foreach (var (key, value) in main?.Values ?? [])
        {
            values[key] = value;
        }

        // Written back at the next flush, so the main file is whole again.
        Adopt(values, dirty: true);
        var outcome = values.Count == 0 ? "starting with no stored values" : $"{values.Count} values in use";
        ReportLoadFault($"{Describe(main, Path, string.Empty)}; {Describe(backup, BackupPath, "the backup ")}; {outcome}. Unreadable files are kept beside it as '{FileName}.corrupt-<n>'.");
    }

    private static string Describe(SettingsFile.ReadResult? result, string file, string role)
    {
        var name = role + LogText.Quote(file, LogText.PathLength);
        if (result is null)
        {
            return name + " is missing";
        }

        if (result.Clean)
        {
            return $"loaded {name} ({result.Values.Count} values)";
        }

        var parts = new List<string>();
        if (result.Fault is { } fault)
        {
            // The file's reader names the file too; once is enough.
            var named = LogText.Quote(file, LogText.PathLength) + " ";
            parts.Add($"is unreadable ({(fault.StartsWith(named, StringComparison.Ordinal) ? "it " + fault[named.Length..] : fault)})");
        }

        if (result.Dropped.Count > 0)
        {
            const int Named = 10;
            var listed = string.Join("; ", result.Dropped.Take(Named));
            var more = result.Dropped.Count > Named ? $"; and {result.Dropped.Count - Named} more" : string.Empty;
            parts.Add($"has {result.Dropped.Count} unreadable {(result.Dropped.Count == 1 ? "entry" : "entries")}, dropped: {listed}{more}");
        }

        if (result.Values.Count > 0)
        {
            parts.Add($"{result.Values.Count} of its entries read and are kept");
        }

        return name + " " + string.Join(", ", parts);
    }

    private void Adopt(Dictionary<string, SettingValue> values, bool dirty)
    {
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }

        if (dirty)
        {
            _version++;
        }
    }

    private void ReportLoadFault(string message)
    {
        LastError = "Stored settings: " + message;
        _engine.Log.Error(LastError);
    }

    /// <summary>What the file holds, or null when there is no file; a fault of any kind is kept in the result, never thrown.</summary>
    private static SettingsFile.ReadResult? TryRead(string file)
    {
        byte[] bytes;
        try
        {
            if (!Exists(file))
            {
                return null;
            }

            bytes = SafeFile.ReadAll(file, MaxFileBytes);
        }
        catch (FileNotFoundException) when (!Exists(file))
        {
            return null;
        }
        catch (Exception ex)
        {
            // Out of memory included: whatever stops the read, the file is treated as damaged.
            return new SettingsFile.ReadResult { Fault = ex is IOException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}" };
        }

        try
        {
            return SettingsFile.Read(bytes);
        }
        catch (Exception ex)
        {
            return new SettingsFile.ReadResult { Fault = $"{ex.GetType().Name}: {ex.Message}" };
        }
    }

    /// <summary>Moves an unreadable file aside so no write replaces it; retried before each write if it fails now.</summary>
    private void SetAside(string file)
    {
        _quarantine.Add(file);
        try
        {
            MoveQuarantinedAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Stored settings: could not move {LogText.Quote(file, LogText.PathLength)} aside yet ({ex.Message}); nothing is written over it until it is.");
        }
    }

    private void CleanLeftoverTemp()
    {
        // A write that died before its rename; the main file or the backup still holds the last good copy.
        if (!Exists(TempPath))
        {
            return;
        }

        if (TryDelete(TempPath))
        {
            _engine.Log.Warning($"Stored settings: removed the unfinished write {LogText.Quote(TempPath, LogText.PathLength)}.");
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
