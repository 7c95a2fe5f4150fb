namespace Blockway.Engine;

/// <summary>
/// Named float, bool and trigger parameters that procedural animation components read. A trigger
/// stays set until a reader consumes it (<see cref="ConsumeTrigger"/>) or it is reset.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Playback rate for the components that read this animator.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Count > 0 && _triggers.Contains(name);

    /// <summary>True once for a set trigger, which is cleared by reading it.</summary>
    /// <remarks>Readers poll every frame and triggers are rare: with none set, no name is hashed.</remarks>
    public bool ConsumeTrigger(string name) => _triggers.Count > 0 && _triggers.Remove(name);
}
