using Blockway.Engine;

namespace Blockway.Game.Tests;

/// <summary>The services' clock of a fixed-step run: it moves with the frames the host steps, nothing else.</summary>
public sealed class FrameClockTests
{
    [Fact]
    public void Waits_end_in_due_order_on_the_advancing_thread_and_ties_keep_the_order_asked()
    {
        var clock = new FrameClock();
        var ran = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        clock.After(TimeSpan.FromSeconds(0.05), () => ran.Add("late"));
        clock.After(TimeSpan.FromSeconds(1.0 / 60), () => ran.Add("first"));
        clock.After(TimeSpan.FromSeconds(0.03), () => ran.Add("tie 1"));
        clock.After(TimeSpan.FromSeconds(0.03), () =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            ran.Add("tie 2");
            // Asked from a callback with no delay: it ends in the same advance.
            clock.After(TimeSpan.Zero, () => ran.Add("at once"));
        });

        clock.Advance(1.0 / 60);
        Assert.Equal(["first"], ran);
        clock.Advance(double.NaN);
        clock.Advance(-1.0);
        Assert.Equal(1.0 / 60, clock.Now, 12);
        clock.Advance(1.0 / 60);
        Assert.Equal(["first", "tie 1", "tie 2", "at once"], ran);
        Assert.Equal(1, clock.Pending);
        clock.Advance(1.0 / 60);
        Assert.Equal(["first", "tie 1", "tie 2", "at once", "late"], ran);
    }

    [Fact]
    public void On_a_frame_clock_the_local_ads_load_on_the_same_frames_in_every_run_whatever_the_time_scale()
    {
        var normal = ReadyFrames(seed: 3, timeScale: 1f);
        Assert.Equal(normal, ReadyFrames(seed: 3, timeScale: 1f));
        // The latency counts frames, not game time: a slowed game's interstitial loads on the same frame.
        Assert.Equal(normal.Interstitial, ReadyFrames(seed: 3, timeScale: 0.1f).Interstitial);
        var frames = 60f;
        Assert.InRange(normal.Interstitial, LocalAdSdk.MinLoadSeconds * frames, LocalAdSdk.MaxLoadSeconds * frames + 2);
        Assert.NotEqual(normal, ReadyFrames(seed: 4, timeScale: 1f));
    }

    /// <summary>The frames on which the interstitial (asked for at once) and the rewarded video (asked for by the cache check) are ready.</summary>
    private static (int Interstitial, int Rewarded) ReadyFrames(int seed, float timeScale)
    {
        var clock = new FrameClock();
        using var host = ServiceHost.Start(_ => ServiceHost.Add<AdManager>("Ads"), seed: seed, ads: engine => new LocalAdSdk(engine, clock));
        host.Engine.Time.TimeScale = timeScale;
        int? interstitial = null, rewarded = null;
        for (var frame = 1; frame <= 3000 && (interstitial is null || rewarded is null); frame++)
        {
            clock.Advance(host.Host.FrameTime);
            host.Frame();
            var ads = (LocalAdSdk)AdManager.Instance!.ad!;
            interstitial ??= ads.IsInterstitialReady() ? frame : null;
            rewarded ??= ads.IsRewardedVideoReady() ? frame : null;
        }

        return (interstitial ?? -1, rewarded ?? -1);
    }
}
