using System.Collections.Concurrent;

namespace Blockway.Game;

/// <summary>
/// What the custom, daily and endless pages have worked out once for a run of the game: the
/// outcome of each custom level file by its content, and each day's daily paths. Filled from
/// worker threads, so both are concurrent.
/// </summary>
internal sealed class ModeCaches
{
    public ConcurrentDictionary<string, IReadOnlyList<CustomLevel>> CustomFiles { get; } = new(StringComparer.Ordinal);

    public ConcurrentDictionary<(World World, DateOnly Date), Lazy<string>> DailyPaths { get; } = new();
}
