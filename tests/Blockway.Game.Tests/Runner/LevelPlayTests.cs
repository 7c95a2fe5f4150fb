/*
 * Plays the shipped levels from start to finish with a LevelPilot and checks both the win and the
 * screen that follows it. LevelsOf reads a world's level file and supplies the level numbers to
 * the nested world classes, whose theories all hand over to Win. Win starts a fresh host for each
 * level, plays until the runner finishes or is offered a revive, then follows the finish through
 * to the win panel and stars. A separate test plays one level and checks that the pointer was
 * never used.
 */
using System.Text.Json;
using Blockway.Engine;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Runner;

/// <summary>
/// Every shipped level, played from its first frame with the keys and swipes a player would use;
/// one class per world, so the worlds play in parallel.
/// </summary>
public class LevelPlayTests
{
    /// <summary>Every shipped level as (world, level number).</summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        GameSetup.ShippedLevelFiles().SelectMany(f => LevelsOf(Enum.Parse<World>(f.Name)).Select(n => new object[] { Enum.Parse<World>(f.Name), n[0] }));

    /// <summary>
    /// Yields one row per entry of the file's "level" array, numbered from 1: three entries give 1,
    /// 2 and 3. Single throws if no file, or more than one, carries the world's name.
    /// </summary>
    public static IEnumerable<object[]> LevelsOf(World world)
    {
        var text = GameSetup.ShippedLevelFiles().Single(f => f.Name == world.ToString()).Text;
        using var doc = JsonDocument.Parse(text);
        var count = doc.RootElement.GetProperty("level").GetArrayLength();
        for (var n = 1; n <= count; n++)
        {
            yield return new object[] { n };
        }
    }

    public class Monsoon
    {
        /// <summary>
        /// MemberType is needed because xUnit would otherwise look for LevelsOf on the nested
        /// class, which does not declare it.
        /// </summary>
        [Theory]
        [MemberData(nameof(LevelsOf), World.Monsoon, MemberType = typeof(LevelPlayTests))]
        public void A_correct_player_wins_every_shipped_level(int levelNumber) => Win(World.Monsoon, levelNumber);
    }

    public class Desert
    {
        [Theory]
        [MemberData(nameof(LevelsOf), World.Desert, MemberType = typeof(LevelPlayTests))]
        public void A_correct_player_wins_every_shipped_level(int levelNumber) => Win(World.Desert, levelNumber);
    }

    public class Ice
    {
        [Theory]
        [MemberData(nameof(LevelsOf), World.Ice, MemberType = typeof(LevelPlayTests))]
        public void A_correct_player_wins_every_shipped_level(int levelNumber) => Win(World.Ice, levelNumber);
    }

    public class Lava
    {
        [Theory]
        [MemberData(nameof(LevelsOf), World.Lava, MemberType = typeof(LevelPlayTests))]
        public void A_correct_player_wins_every_shipped_level(int levelNumber) => Win(World.Lava, levelNumber);
    }

    private static void Win(World world, int levelNumber)
    {
        using var host = GameHost.StartLevel(world, levelNumber);
        var pilot = new LevelPilot(host);
        var died = false;
        // A revive offer counts as a death and ends the play at once; died remembers it, so the
        // next assertion can tell a lost run from one that ran out of frames.
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || (died |= Walker.IsReviveOffered), 9000), "the run neither ended nor died");
        Assert.False(died, $"the runner died at block {Walker.currentPlatformIndex}; pressed: {string.Join(",", pilot.Actions)}");

        // The win screen waits two seconds of game time after the finish line.
        var finishedAt = Now;
        Assert.Equal(0f, Walker.speed);
        Assert.True(Walker.anim!.GetBool(Player.WonParameter));
        Assert.True(host.RunUntil(() => Hud.winPanelScreen!.ActiveSelf, 300));
        // The margin below two seconds absorbs rounding, and the one above it the frames on which
        // the panel can first be seen.
        Assert.InRange(Now - finishedAt, 1.99, 2.05);
        host.RunSeconds(0.65f);
        Assert.All(Hud.stars, s => Assert.True(s.ActiveSelf));
        Assert.True(Walker.FinishParticles!.ActiveSelf);
        Assert.False(Hud.GameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void A_player_on_the_keys_alone_wins_a_level_with_jumps_drops_and_joins()
    {
        using var host = GameHost.StartLevel(World.Desert, 3);
        // KeysOnly merely states the intent; the PointerUses check below is what proves it.
        var pilot = new LevelPilot(host) { KeysOnly = true };
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || Walker.IsReviveOffered, 9000), "the run neither ended nor died");
        Assert.True(Walker.IsFinished, $"the runner died at block {Walker.currentPlatformIndex}; pressed: {string.Join(",", pilot.Actions)}");
        Assert.Equal(0, pilot.PointerUses);
        // Shows that the level really made the pilot jump, so the win covers jumping by key.
        Assert.Contains("jump", pilot.Actions);
    }
}
