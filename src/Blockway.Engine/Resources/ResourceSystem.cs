using System.Reflection;
using System.Text;

namespace Blockway.Engine;

/// <summary>
/// Packaged text resources by exact, case-sensitive name: the embedded resources of the
/// assemblies handed to <see cref="AddAssembly"/> (by logical name) and text added in code.
/// A later source of a name replaces an earlier one.
/// </summary>
public sealed class ResourceSystem
{
    private const int NamesInMessages = 20;

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();
    private string[]? _names;

    internal ResourceSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Every known name, in ordinal order.</summary>
    public IReadOnlyList<string> Names => _names ??= _entries.Keys.Order(StringComparer.Ordinal).ToArray();

    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly))
        {
            return;
        }

        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (_entries.TryGetValue(name, out var old) && old.Assembly is { } other && other != assembly)
            {
                _engine.Log.Warning($"Resource '{name}' of {assembly.GetName().Name} replaces the one of {other.GetName().Name}.");
            }

            _entries[name] = new Entry(assembly, null);
        }

        _names = null;
    }

    public void AddText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        _entries[name] = new Entry(null, text);
        _names = null;
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>Why the last resource that could not be read was refused (not UTF-8, say), or null.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>The resource's text, or null (with an error naming the resource and the known names) when it is missing or unreadable.</summary>
    public string? LoadText(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        LastProblem = null;
        if (!_entries.TryGetValue(name, out var entry))
        {
            _engine.Log.Error(MissingMessage(name));
            return null;
        }

        return Read(name, entry);
    }

    /// <summary>Like <see cref="LoadText"/>, but a missing resource is an answer, not an error.</summary>
    public bool TryLoadText(string name, out string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        text = string.Empty;
        if (!_entries.TryGetValue(name, out var entry))
        {
            return false;
        }

        var loaded = Read(name, entry);
        if (loaded is null)
        {
            return false;
        }

        text = loaded;
        return true;
    }

    private string? Read(string name, Entry entry)
    {
        if (entry.Text is { } cached)
        {
            return cached;
        }

        try
        {
            using var stream = entry.Assembly!.GetManifestResourceStream(name)
                ?? throw new IOException("the assembly lists it but gives no stream");
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var text = TextDecoding.Utf8(copy.GetBuffer().AsSpan(0, (int)copy.Length), out var problem);
            if (text is null)
            {
                throw new IOException(problem);
            }

            _entries[name] = entry with { Text = text };
            return text;
        }
        catch (IOException ex)
        {
            LastProblem = ex.Message;
            _engine.Log.Error($"Resource '{name}' of {entry.Assembly!.GetName().Name} could not be read: {ex.Message}");
            return null;
        }
    }

    private string MissingMessage(string name)
    {
        var names = Names;
        var sb = new StringBuilder($"Resource '{name}' not found.");
        var near = names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase) || string.Equals(n, name.Trim(), StringComparison.Ordinal));
        if (near is not null)
        {
            sb.Append($" Names are exact and case-sensitive: did you mean '{near}'?");
        }

        if (names.Count == 0)
        {
            sb.Append(" No resources are known.");
        }
        else
        {
            sb.Append(" Known: ").AppendJoin(", ", names.Take(NamesInMessages).Select(n => $"'{n}'"));
            if (names.Count > NamesInMessages)
            {
                sb.Append($" and {names.Count - NamesInMessages} more");
            }

            sb.Append('.');
        }

        return sb.ToString();
    }

    private readonly record struct Entry(Assembly? Assembly, string? Text);
}
