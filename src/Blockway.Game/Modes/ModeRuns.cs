using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Starting custom, daily and endless runs from the menu, and the results they keep.</summary>
public static class ModeRuns
{
    /// <summary>Metres a block stands for in an endless run's distance (a block is 5 units long).</summary>
    public const int MetresPerBlock = 5;

    /// <summary>Stored key of a world's best endless distance, in metres.</summary>
    public static string EndlessBestKey(World world) => "EndlessBest" + world;

    /// <summary>Stored key of the furthest block reached on a world's daily path of a date.</summary>
    public static string DailyBestKey(World world, DateOnly date) => "DailyBest" + world + DateKey(date);

    /// <summary>Stored key set to 1 once a world's daily path of a date has been cleared.</summary>
    public static string DailyWonKey(World world, DateOnly date) => "DailyWon" + world + DateKey(date);

    private static string DateKey(DateOnly date) => date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static int EndlessBest(World world) => StoredSettings.GetInt(EndlessBestKey(world), 0);

    /// <summary>
    /// Whether a world's daily path and endless run are open: with the world itself, as the world
    /// selector opens it. Custom levels are the player's own and always open.
    /// </summary>
    public static bool IsOpen(World world) => LevelProgress.IsWorldOpen(world);

    /// <summary>What opens a locked world's runs, as its row says it; null when open.</summary>
    public static string? LockText(World world)
    {
        if (IsOpen(world) || LevelProgress.OpensWith(world) is not { } rule)
        {
            return null;
        }

        return string.Create(CultureInfo.InvariantCulture, $"Opens with {world}: reach level {rule.Level} in {rule.Before}");
    }

    /// <summary>Starts <paramref name="mode"/>'s level <paramref name="levelIndex"/> the way a level button starts a level.</summary>
    public static void Start(RunMode mode, int levelIndex, MainMenuController? controller)
    {
        RunMode.Active = mode;
        var world = (int)mode.World;
        Log.Info($"Starting a {mode.Kind.ToString().ToLowerInvariant()} run: {LogText.Show(mode.Source, LogText.PathLength)}, level {levelIndex + 1}");
        if (controller is null)
        {
            ParticleAndEffectManager.levelInt = world;
            ScenesManager.CurrentWorldIndex = world;
            if (GameManager.Instance is { } manager)
            {
                manager.level = levelIndex;
                manager.SetWorld(world);
            }

            return;
        }

        // As a level button does: the level index is set before the scene that reads it is built.
        controller.GenerateLevel(levelIndex);
        controller.LoadWorld(world);
        ParticleAndEffectManager.levelInt = world;
        ScenesManager.CurrentWorldIndex = world;
        controller.LoadNextLevel();
    }

    /// <summary>What the menu says once the last level of a mode's file has been won.</summary>
    public static string CompleteMessage(RunMode mode) => mode.Kind switch
    {
        RunKind.Daily => $"Daily path cleared!\n{mode.World}, {mode.Date?.ToString("d MMMM yyyy", CultureInfo.InvariantCulture)}",
        _ => $"File complete!\nYou have played every level of {LogText.Show(mode.Source, 60)}.",
    };

    /// <summary>Keeps the run's result when it beats the stored one: the furthest block of a daily path, an endless run's distance.</summary>
    public static void Record(RunMode mode, int blocksReached, bool won)
    {
        switch (mode.Kind)
        {
            case RunKind.Daily when mode.Date is { } date:
                if (blocksReached > StoredSettings.GetInt(DailyBestKey(mode.World, date), 0))
                {
                    StoredSettings.SetInt(DailyBestKey(mode.World, date), blocksReached);
                }

                if (won)
                {
                    StoredSettings.SetInt(DailyWonKey(mode.World, date), 1);
                }

                break;
            case RunKind.Endless:
                var metres = blocksReached * MetresPerBlock;
                if (metres > EndlessBest(mode.World))
                {
                    StoredSettings.SetInt(EndlessBestKey(mode.World), metres);
                }

                break;
        }
    }
}
