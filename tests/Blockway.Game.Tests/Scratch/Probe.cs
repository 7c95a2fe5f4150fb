/*
 * Plays one ice level to a chosen block, lets the runner die there, revives it and prints its
 * state along the way. It contains no assertions, so its value lies in the trace, and a wait that
 * runs out goes unnoticed except in the printed lines.
 */
using System.Numerics;
using Blockway.Engine;
using Blockway.Game.Tests.Runner;
using Blockway.Game.Tests.Tutorial;
using static Blockway.Game.Tests.Runner.RunnerHost;
using Xunit.Abstractions;

namespace Blockway.Game.Tests.Scratch;

[Collection("Game")]
public class Probe
{
    private readonly ITestOutputHelper _out;
    public Probe(ITestOutputHelper o) => _out = o;

    [Fact]
    public void M3()
    {
        using var host = GameHost.StartLevel(World.Ice, 10);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        // Stops shortly before block 57, so the blocks around it can be printed while the pilot
        // still handles them normally.
        pilot.PlayUntil(() => Controller.currentPlatform >= 55, 9000);
        _out.WriteLine($"{Now:F2} at 55 pos={Walker.Transform.Position} kinds={string.Join(" ", Controller.platforms.Skip(50).Take(10).Select(b => $"{b.currentIndex}:{b.currentPos}{(b.isUpperBlock?"U":"")}{(b.isHalfBlockSystem?"H":"")}{(b.isHoldingBlockSystem?"O":"")}{(b.isRotatingBlock?"R":"")}"))}");
        foreach (var k in new[]{57})
        {
            pilot.Ignore(k);
            // The death may end in a revive offer or in the tutorial's free rewind, so either one
            // ends the wait.
            pilot.PlayUntil(() => Walker.IsReviveOffered || TutorialHost.FreeRewind.isRewinding, 4000);
            _out.WriteLine($"{Now:F2} died k={k} pos={Walker.Transform.Position} cur={Controller.currentPlatform} idx={Walker.currentPlatformIndex} rec={Rewind.PointsInTime.Count}");
            pilot.Attend(k);
            _out.WriteLine($"tut={TutorialHost.FreeRewind.isRewinding} cnt={TutorialHost.FreeRewind.PointsInTime.Count} oldest={TutorialHost.FreeRewind.PointsInTime.Oldest.position}");
            if (Walker.IsReviveOffered) { Walker.ShowAd();
            GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName); }
            pilot.HoldOff(18);
            // Covers a revive that is requested but not yet started as well as both kinds of
            // rewind in progress.
            host.RunUntil(() => !Rewind.isRewinding && !TimeRewind.isRevived && !TutorialHost.FreeRewind.isRewinding, 600);
            pilot.HoldOff(18);
            _out.WriteLine($"{Now:F2} revived pos={Walker.Transform.Position} yaw={Walker.Transform.EulerAngles.Y} cur={Controller.currentPlatform} idx={Walker.currentPlatformIndex} speed={Walker.speed} rec={Rewind.PointsInTime.Count} k.pos={Controller.platforms[k].currentPos}");
            for (int i = 0; i < 200 && !Walker.IsReviveOffered && !Hud.GameOverPanel!.ActiveSelf; i++)
            {
                // The condition is never true, so the limit of 1 makes the pilot advance by the
                // smallest amount per pass.
                pilot.PlayUntil(() => false, 1);
                if (i % 3 == 0) _out.WriteLine($"   {Now:F2} pos={Walker.Transform.Position} idx={Walker.currentPlatformIndex} cur={Controller.currentPlatform} ja={Walker.JumpingAllowed} j={Walker.IsJumping} b57={Controller.platforms[57].currentPos}{Controller.platforms[57].isUpperBlock} acts={string.Join(",", pilot.Actions.TakeLast(3))}");
            }
            // Clears the mark of a used revive, so that a further index in the list could be
            // offered one too.
            Walker.RevivedOnce = false;
        }
    }
}
