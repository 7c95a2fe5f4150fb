namespace Blockway.Engine;

// Placeholder: replaced by the file-backed store.
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly Dictionary<string, object> _values = new();

    internal SettingsStore(GameEngine engine, string path, float flushInterval)
    {
        _ = engine;
        Path = path;
        _ = flushInterval;
    }

    public string Path { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void Flush()
    {
    }

    internal void FlushIfDirty()
    {
    }

    internal void Tick(double unscaledTime)
    {
    }
}
