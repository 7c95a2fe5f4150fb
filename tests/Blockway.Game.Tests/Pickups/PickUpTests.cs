/*
 * Checks what happens when the runner touches a pick-up: the balance paid, the effect and the
 * sound, and also how pick-ups ride on blocks and how the menu labels follow the stored balances.
 * Most tests go through SpawnAndTouch, which creates a pick-up well above the runner and then
 * moves the runner onto it with Touch. Results are read from the stored settings, the active scene
 * and the audio history, which belong to the running host, so each test starts its own.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Pickups;

public class PickUpTests
{
    private static Transform Runner => Player.Instance!.Transform;

    /// <summary>
    /// The effect depends on world and kind together: of these cases only the Desert gem shows
    /// DesertStar, while the Desert coin shows the common burst.
    /// </summary>
    [Theory]
    [InlineData(World.Monsoon, false, 10, 0, "CoinCollection")]
    [InlineData(World.Monsoon, true, 0, 1, "CoinCollection")]
    [InlineData(World.Ice, true, 0, 1, "CoinCollection")]
    [InlineData(World.Lava, true, 0, 1, "CoinCollection")]
    [InlineData(World.Desert, false, 10, 0, "CoinCollection")]
    [InlineData(World.Desert, true, 0, 1, "DesertStar")]
    public void A_pick_up_pays_its_balance_and_shows_its_worlds_effect_with_the_coin_sound(World world, bool gem, int coins, int gems, string effect)
    {
        using var host = StartLevel(world, 1);
        // Starting from balances other than zero shows that the payment is added, not written
        // over: a coin makes 50 into 60 and leaves the 2 gems, a gem makes 2 into 3 and leaves the
        // 50 coins.
        StoredSettings.SetInt(PlayerPrefsConstants.COINS, 50);
        StoredSettings.SetInt(PlayerPrefsConstants.GEMS, 2);
        var pickUp = SpawnAndTouch(host, gem ? WorldTemplates.Gem : WorldTemplates.Coin);

        Assert.True(pickUp.IsDestroyed);
        Assert.Equal(50 + coins, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
        Assert.Equal(2 + gems, StoredSettings.GetInt(PlayerPrefsConstants.GEMS, 0));
        var spawned = GameObject.Find(effect);
        Assert.NotNull(spawned);
        Assert.True(spawned.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Single(host.Engine.Audio.History, s => s.ClipName == "Coin");
    }

    [Fact]
    public void With_the_music_muted_a_pick_up_still_pays_and_shows_its_effect_but_makes_no_sound()
    {
        using var host = StartLevel(World.Monsoon, 1);
        GameManager.Instance!.AudioSc!.Mute = true;
        host.Frame();
        // Cleared after the frame in which the mute takes hold, so sounds from the start of the
        // level are not taken for the pick-up's.
        host.Engine.Audio.ClearHistory();
        SpawnAndTouch(host, WorldTemplates.Coin);
        Assert.Equal(10, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
        Assert.NotNull(GameObject.Find("CoinCollection"));
        Assert.DoesNotContain(host.Engine.Audio.History, s => s.OneShot);
    }

    [Fact]
    public void A_pick_up_rides_7_units_over_its_block_and_one_without_a_block_stays_put_and_can_still_be_taken()
    {
        using var host = StartLevel(World.Monsoon, 1);
        var block = PlatformMovement.Instance!.platforms[3];
        var riding = EngineObject.Instantiate(WorldTemplates.Coin, Vector3.Zero, Quaternion.Identity);
        riding.GetComponent<Coin>()!.target = block.Transform;
        // Has no target, so it must keep the position it was created with while the block and its
        // rider move.
        var loose = EngineObject.Instantiate(WorldTemplates.Coin, new Vector3(3f, 40f, 9f), Quaternion.Identity);
        block.Transform.Position += new Vector3(0f, 0f, 5f);
        host.Frame();
        Assert.Equal(block.Transform.Position + new Vector3(0f, 7f, 0f), riding.Transform.Position);
        Assert.Equal(new Vector3(3f, 40f, 9f), loose.Transform.Position);

        Touch(host, loose);
        Assert.True(loose.IsDestroyed);
        Assert.Equal(10, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
    }

    [Fact]
    public void A_coin_resting_over_a_still_block_follows_it_whenever_it_moves_and_is_still_taken()
    {
        // A level without a tutorial, which would slow time down when the runner nears its block.
        using var host = StartLevel(World.Monsoon, 6);
        // Keeps the runner from running on through the path during the long waits below.
        Player.Instance!.speed = 0f;
        var block = PlatformMovement.Instance!.platforms[5];
        var coin = EngineObject.Instantiate(WorldTemplates.Coin, Vector3.Zero, Quaternion.Identity);
        coin.GetComponent<Coin>()!.target = block.Transform;
        foreach (var step in new[] { new Vector3(0f, 0f, 5f), new Vector3(-2f, 0f, 0f), new Vector3(0f, 30f, 0f) })
        {
            // Long still spells between the moves, in which the coin has nothing to follow.
            host.Frames(90);
            block.Transform.Position += step;
            // A single frame must be enough for the coin to catch up, however long the block stood
            // still before.
            host.Frame();
            Assert.Equal(block.Transform.Position + new Vector3(0f, 7f, 0f), coin.Transform.Position);
        }

        host.Frames(90);
        Touch(host, coin);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(10, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
    }

    [Fact]
    public void A_balance_at_the_top_of_the_range_stays_there_instead_of_wrapping()
    {
        using var host = StartLevel(World.Monsoon, 1);
        // Three below the limit, so a coin worth 10 would overshoot by 7 and plain int addition
        // would wrap to a large negative balance. The expected result is the limit itself.
        StoredSettings.SetInt(PlayerPrefsConstants.COINS, int.MaxValue - 3);
        SpawnAndTouch(host, WorldTemplates.Coin);
        Assert.Equal(int.MaxValue, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
    }

    [Fact]
    public void The_flying_coin_holds_still_then_closes_in_on_the_runner_and_vanishes_on_touch_without_paying()
    {
        using var host = StartLevel(World.Monsoon, 1);
        var start = Runner.Position + new Vector3(0f, 12f, 30f);
        var coin = new GameObject("FlyingCoin");
        coin.Transform.Position = start;
        // The coin is built by hand from a trigger box and the Coins component, not from the Coin
        // template, which is the one that pays.
        SceneKit.Box(coin, Vector3.One, trigger: true);
        coin.AddComponent<Coins>();
        host.RunSeconds(0.15f);
        Assert.Equal(start, coin.Transform.Position);

        // Measured after the still phase, so the halving has to happen within the next 0.3
        // seconds. The distance is to the runner's position at each moment, not to where it stood
        // at the start.
        var before = Vector3.Distance(coin.Transform.Position, Runner.Position);
        host.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(coin.Transform.Position, Runner.Position) < before * 0.5f);
        Assert.True(host.RunUntil(() => coin.IsDestroyed, 120));
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
    }

    [Fact]
    public void The_balance_labels_show_the_stored_values_and_follow_a_change_on_the_next_frame()
    {
        // The gems are stored before the menu starts, so the label must show them from the
        // beginning; the coins are not set and read as 0.
        using var host = Menu.MenuKit.StartMenu(beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.GEMS, 12));
        var coins = Menu.MenuKit.Find("CoinBalance").GetComponentInChildren<Text>()!;
        var gems = Menu.MenuKit.Find("GemBalance").GetComponentInChildren<Text>()!;
        Assert.Equal("0", coins.Value);
        Assert.Equal("12", gems.Value);
        StoredSettings.SetInt(PlayerPrefsConstants.COINS, 1234567);
        host.Frame();
        Assert.Equal("1234567", coins.Value);
    }

    /// <summary>A pick-up placed away from the path, and the runner put on it.</summary>
    [Fact]
    public void A_pick_up_effect_plays_again_on_a_finished_copy_as_a_fresh_one_and_copies_do_not_pile_up()
    {
        using var host = StartLevel(World.Monsoon, 1);
        SpawnAndTouch(host, WorldTemplates.Coin);
        var first = Playing("CoinCollection");
        Assert.Equal(EffectTemplates.CoinCollection.Name, first.Name);
        var burst = first.GetComponent<ParticleSystem>()!;
        Assert.Equal(burst.Burst, burst.ParticleCount);
        // Longer than the burst lasts, so the copy has switched itself off by the time it is
        // checked.
        host.RunSeconds(0.6f);
        // Done, it is switched off, not destroyed, to be played again.
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);

        var pickUp = SpawnAndTouch(host, WorldTemplates.Coin);
        Assert.True(pickUp.IsDestroyed);
        var again = Playing("CoinCollection");
        var replayed = again.GetComponent<ParticleSystem>()!;
        Assert.True(replayed.IsPlaying);
        // A full count shows that the replay started afresh rather than carrying on from the faded
        // burst.
        Assert.Equal(replayed.Burst, replayed.ParticleCount);
        Assert.Equal(pickUp.Transform.Position, again.Transform.Position);
        Assert.Equal(Quaternion.Identity, again.Transform.Rotation);

        // Taken one after another, they never make another copy.
        var copies = host.Engine.Scenes.ActiveScene.RootObjects.Count(o => o.Name == "CoinCollection");
        for (var i = 0; i < 3; i++)
        {
            // The wait lets the last burst finish and free its copy. Without it, bursts would
            // overlap and a further copy could rightly be needed.
            host.RunSeconds(0.6f);
            SpawnAndTouch(host, WorldTemplates.Coin);
        }

        Assert.Equal(copies, host.Engine.Scenes.ActiveScene.RootObjects.Count(o => o.Name == "CoinCollection"));
    }

    /// <summary>
    /// Single throws when no copy or more than one is active, so it also checks that just one burst
    /// is playing. Finished copies stay in the scene switched off and are passed over.
    /// </summary>
    private static GameObject Playing(string name) =>
        GameEngine.Current.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// Thirty units above the runner keeps the pick-up clear of the path and the runner, so it is
    /// not taken in the frame that runs before the touch.
    /// </summary>
    private static GameObject SpawnAndTouch(HeadlessHost host, Template template)
    {
        var pickUp = EngineObject.Instantiate(template, Runner.Position + new Vector3(0f, 30f, 0f), Quaternion.Identity);
        host.Frame();
        Touch(host, pickUp);
        return pickUp;
    }

    /// <summary>
    /// Moves the runner instead of the pick-up, so a pick-up riding on a block keeps its place. The
    /// body is made kinematic so that physics does not move the runner away, and it stays so for
    /// later touches. Three frames leave time for the contact to be noticed and acted on.
    /// </summary>
    private static void Touch(HeadlessHost host, GameObject target)
    {
        var body = Player.Instance!.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        Runner.Position = target.Transform.Position - new Vector3(0f, 1f, 0f);
        host.Frames(3);
    }
}
