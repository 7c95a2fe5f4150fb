using System.Numerics;
using Blockway.Engine;
using Blockway.Game.Tests.Runner;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Pickups;

/// <summary>
/// Pick-up bursts are kept copies played again. However fast coins come, and through a pause, a
/// fall and a revive, every play of a burst fades within its lifetime of game time and switches
/// its copy off for the next play, watched or not.
/// </summary>
public class PickUpBurstTests
{
    private const int ReactionFrames = 18;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bursts_played_back_to_back_through_a_pause_and_a_revive_each_fade_in_their_lifetime(bool unwatched)
    {
        // A level without a tutorial: an opening clip holds the game at a hundredth of its speed, bursts too.
        using var host = GameHost.StartLevel(World.Lava, 5, unwatched: unwatched);
        GameHost.Ads.RewardedReady = true;
        var run = new BurstRun(host, new LevelPilot(host));
        var start = Walker.Transform.Position;
        Assert.True(run.PlayUntil(() => Vector3.Distance(Walker.Transform.Position, start) > 5f, 600), "the runner never set off");

        // A line of coins taken frame after frame: more bursts at once than the copies made ahead.
        var line = run.CoinsAhead(8);
        Assert.True(run.PlayUntil(() => line.All(c => c.IsDestroyed), 12), "the line of coins was not taken");
        run.Play(40);
        var copies = run.Copies.Count;
        Assert.True(copies >= 8, $"{copies} copies for 8 bursts at once");

        // A person's pace: each taken while the last still fades, then one each time a copy has just gone off.
        for (var i = 0; i < 6; i++)
        {
            run.TakeCoin();
            run.Play(i < 3 ? 10 : 26);
        }

        // Paused mid-burst: it holds still, then fades on from where it was.
        run.TakeCoin();
        run.Play(6);
        run.Press(Key.Escape);
        Assert.True(GameManager.Instance!.gamePaused);
        var held = run.Playing.Select(c => c.GetComponent<ParticleSystem>()!.ParticleCount).ToList();
        run.Play(40);
        Assert.Equal(held, run.Playing.Select(c => c.GetComponent<ParticleSystem>()!.ParticleCount).ToList());
        run.Press(Key.Escape);
        Assert.False(GameManager.Instance!.gamePaused);
        run.Play(ReactionFrames);

        // A coin on the way down a fall (a block two lanes out left alone), the revive taken, coins right after it.
        const int block = 52;
        Assert.True(Controller.currentPlatform < block - 1, $"already at block {Controller.currentPlatform}");
        run.Pilot.Ignore(block);
        var ground = Walker.Transform.Position.Y;
        var fell = false;
        Assert.True(run.PlayUntil(() =>
        {
            if (!fell && Walker.Transform.Position.Y < ground - 2f)
            {
                fell = true;
                run.TakeCoin();
            }

            return Walker.IsReviveOffered || Controller.currentPlatform > block;
        }, 3000), "the run stalled");
        Assert.True(Walker.IsReviveOffered && fell, $"no fall and revive offer: block {Controller.currentPlatform} of {block}, fell {fell}");
        run.Play(ReactionFrames);
        run.Click(ButtonNamed("WatchVideoButton"));
        GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
        run.Pilot.Attend(block);
        run.Pilot.HoldOff(ReactionFrames);
        Assert.True(run.PlayUntil(() => !Rewind.isRewinding && !TimeRewind.isRevived, 600), "the rewind never ended");
        for (var i = 0; i < 4; i++)
        {
            run.TakeCoin();
            run.Play(i % 2 == 0 ? 3 : 20);
        }

        run.Play(30);
        Assert.Empty(run.Playing);
        Assert.All(run.Copies, c => Assert.Equal(0, c.GetComponent<ParticleSystem>()!.ParticleCount));
        // Later bursts never overlapped as many as the line of coins, so they made no copy of their own.
        Assert.Equal(copies, run.Copies.Count);
        Assert.True(run.Plays > run.Copies.Count, $"{run.Plays} plays on {run.Copies.Count} copies: none played again");
    }

    /// <summary>
    /// Steps the run a frame at a time with the pilot acting, and after every frame checks each
    /// burst against the game time since it was played.
    /// </summary>
    private sealed class BurstRun(HeadlessHost host, LevelPilot pilot)
    {
        private readonly Dictionary<GameObject, float> _ages = new();
        private Vector3 _runner = Walker.Transform.Position;
        private Vector3 _lastRunner = Walker.Transform.Position;

        public LevelPilot Pilot => pilot;

        public int Plays { get; private set; }

        public List<GameObject> Copies =>
            host.Engine.Scenes.ActiveScene.RootObjects.Where(o => o.Name == EffectTemplates.CoinCollection.Name).ToList();

        public List<GameObject> Playing => Copies.Where(c => c.ActiveSelf).ToList();

        /// <summary>A coin where the runner will be two frames on, taken as one met on the path would be.</summary>
        public void TakeCoin()
        {
            var coins = CoinsAhead(1);
            Assert.True(PlayUntil(() => coins[0].IsDestroyed, 6), "the coin was not taken");
        }

        /// <summary>A line of coins along the runner's way, one frame's run apart.</summary>
        public List<GameObject> CoinsAhead(int count)
        {
            var at = Walker.Transform.Position;
            var step = at - _lastRunner;
            var coins = new List<GameObject>();
            for (var i = 0; i < count; i++)
            {
                coins.Add(EngineObject.Instantiate(WorldTemplates.Coin, at + step * (i + 2) + new Vector3(0f, 0.5f, 0f), Quaternion.Identity));
            }

            return coins;
        }

        public void Play(int frames) => PlayUntil(() => false, frames);

        public bool PlayUntil(Func<bool> done, int maxFrames)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                if (done())
                {
                    return true;
                }

                pilot.Step();
                host.Frame();
                Check();
            }

            return done();
        }

        public void Press(Key key)
        {
            host.KeyDown(key);
            host.Frame();
            Check();
            host.KeyUp(key);
            host.Frame();
            Check();
        }

        public void Click(Component button)
        {
            host.PointerDown(CentreOf(button));
            host.Frame();
            Check();
            host.PointerUp(CentreOf(button));
            host.Frame();
            Check();
        }

        private void Check()
        {
            _lastRunner = _runner;
            _runner = Walker.Transform.Position;
            var dt = host.Engine.Time.DeltaTime;
            foreach (var copy in Copies)
            {
                var burst = copy.GetComponent<ParticleSystem>()!;
                if (!copy.ActiveSelf)
                {
                    // Gone this frame: not before its lifetime was up.
                    if (_ages.Remove(copy, out var lived))
                    {
                        Assert.True(lived + dt >= burst.StartLifetime - 1e-4f, $"a burst ended {lived + dt:0.000} game seconds after it started");
                    }

                    Assert.Equal(0, burst.ParticleCount);
                    continue;
                }

                if (!_ages.TryGetValue(copy, out var age))
                {
                    Plays++;
                }

                // Its particles age by the frame's time from the frame it is played in, and it
                // switches off in the frame their age reaches their lifetime.
                _ages[copy] = age += dt;
                Assert.True(age < burst.StartLifetime + 1e-4f,
                    $"a burst still plays {age:0.000} game seconds after it started (lifetime {burst.StartLifetime})");
                Assert.InRange(burst.ParticleCount, 1, burst.Burst);
            }
        }
    }
}
