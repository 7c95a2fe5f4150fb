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

    private readonly GameEngine _engine;
    private readonly double _flushInterval;
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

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
        _flushInterval = Math.Max(0f, flushInterval);
    }

    /// <summary>The settings file.</summary>
    public string Path { get; }

    /// <summary>The previous good copy, kept by every write.</summary>
    public string BackupPath => Path + ".bak";

    internal string TempPath => Path + ".tmp";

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
        var bytes = SettingsFile.Write(_values);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            MoveQuarantinedAside();
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(Path))
            {
                File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TempPath, Path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            var fault = $"Stored settings could not be written to '{Path}': {ex.Message} The values are kept in memory and the write is tried again at the next flush.";
            if (fault != _lastError)
            {
                // A full disk fails every few seconds; one line per distinct fault is enough.
                LastError = fault;
                _engine.Log.Error(fault);
            }

            _writeFailing = true;
            return false;
        }

        _savedVersion = version;
        LastError = null;
        if (_writeFailing)
        {
            _writeFailing = false;
            _engine.Log.Info($"Stored settings written to '{Path}' again.");
        }

        return true;
    }

    private void MoveQuarantinedAside()
    {
        while (_quarantine.Count > 0)
        {
            var file = _quarantine[0];
            if (File.Exists(file))
            {
                var aside = NextCorruptName();
                File.Move(file, aside);
                _engine.Log.Warning($"Stored settings: kept the unreadable '{file}' as '{aside}'.");
            }

            _quarantine.RemoveAt(0);
        }
    }

    private string NextCorruptName()
    {
        for (var n = 1; ; n++)
        {
            var candidate = $"{Path}.corrupt-{n}";
            if (!File.Exists(candidate) && !Directory.Exists(candidate))
            {
                return candidate;
            }
        }
    }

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
        var main = TryRead(Path, out var mainFault);
        if (main is not null)
        {
            Adopt(main, dirty: false);
            return;
        }

        if (mainFault is null && !File.Exists(BackupPath))
        {
            // First start: nothing stored yet.
            return;
        }

        var mainNote = mainFault is null ? $"'{Path}' is missing" : $"'{Path}' is unreadable ({mainFault})";
        if (mainFault is not null)
        {
            SetAside(Path);
        }

        var backup = TryRead(BackupPath, out var backupFault);
        if (backup is not null)
        {
            // The main file is gone or set aside: write it again from the backup at the next flush.
            Adopt(backup, dirty: true);
            ReportLoadFault($"Stored settings: {mainNote}; loaded the backup '{BackupPath}' ({backup.Count} values).");
            return;
        }

        var backupNote = backupFault is null ? $"the backup '{BackupPath}' is missing" : $"the backup '{BackupPath}' is unreadable too ({backupFault})";
        if (backupFault is not null)
        {
            SetAside(BackupPath);
        }

        ReportLoadFault($"Stored settings: {mainNote} and {backupNote}; starting with no stored values. Unreadable files are kept beside it as '{FileName}.corrupt-<n>'.");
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
        LastError = message;
        _engine.Log.Error(message);
    }

    private static Dictionary<string, SettingValue>? TryRead(string file, out string? fault)
    {
        fault = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            fault = ex.Message;
            return null;
        }

        try
        {
            return SettingsFile.Read(bytes);
        }
        catch (SettingsFileException ex)
        {
            fault = ex.Message;
            return null;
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
            _engine.Log.Warning($"Stored settings: could not move '{file}' aside yet ({ex.Message}); nothing is written over it until it is.");
        }
    }

    private void CleanLeftoverTemp()
    {
        // A write that died before its rename; the main file or the backup still holds the last good copy.
        if (!File.Exists(TempPath))
        {
            return;
        }

        if (TryDelete(TempPath))
        {
            _engine.Log.Warning($"Stored settings: removed the unfinished write '{TempPath}'.");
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
