using System.Globalization;

namespace Blockway.Game;

/// <summary>
/// One generated level a day for each world, the same for every player on that date: seeded by the
/// date (in UTC) and the world through a stable hash, laid out by the path generator and proven by
/// the solver piece by piece and as a whole.
/// </summary>
public static class DailyPath
{
    /// <summary>Ways in a daily path: a plain first piece and nine rising to the hardest mix.</summary>
    public const int Ways = 10;

    /// <summary>The level number the runner's speed is taken from on a daily path.</summary>
    public const int SpeedLevel = 12;

    /// <summary>The first day there is a daily path for; earlier days are not offered.</summary>
    public static readonly DateOnly FirstDay = new(2026, 1, 1);

    /// <summary>Today in UTC as the host gave it, or the first day when it gave none (headless runs).</summary>
    public static DateOnly Today => GameSetup.Launch.Today is { } today && today >= FirstDay ? today : FirstDay;

    /// <summary>The path's seed: a stable hash of the date and the world, never the runtime's string hash.</summary>
    public static ulong Seed(World world, DateOnly date) =>
        PathDice.Hash("daily|" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "|" + world);

    /// <summary>The level file text of a world's daily path on <paramref name="date"/>; made once per process (it takes the solver a second or two).</summary>
    internal static string Text(World world, DateOnly date, ModeCaches caches) =>
        caches.DailyPaths.GetOrAdd((world, date), key => new Lazy<string>(() => Build(key.World, key.Date), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>The path made afresh, without the process's copy (tests compare two makings).</summary>
    public static string Build(World world, DateOnly date) =>
        PathGenerator.Write(PieceProver.BuildLevel(world, Seed(world, date), Ways, SpeedLevel));

    /// <summary>The run of a world's daily path on <paramref name="date"/>.</summary>
    internal static RunMode Mode(World world, DateOnly date, ModeCaches caches) => new(RunKind.Daily, world,
        string.Create(CultureInfo.InvariantCulture, $"Daily {world} {date:yyyy-MM-dd}"), Text(world, date, caches))
    {
        SpeedLevel = SpeedLevel,
        Title = "Daily " + date.ToString("d MMM", CultureInfo.InvariantCulture),
        Date = date,
    };
}
