/*
 * Checks the pose record on its own first, then the normal and the tutorial rewind that consume it
 * on a live runner. The record acts as a ring of fixed capacity, read from the newest pose
 * backwards. Both rewinds are requested by setting a static isRevived flag, after which the host
 * has to run frames for the component to notice it, play poses back and clear the flag. The bench
 * scene has no floor, so tests that need a steady height or a path arrange it themselves.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Runner;

/// <summary>The pose record and the two rewinds that play it back.</summary>
public class RewindTests
{
    /// <summary>
    /// Poses differ in X alone, so the order of a record can be read off as a list of numbers.
    /// </summary>
    private static PointInTime At(float x) => new(new Vector3(x, 0f, 0f), Quaternion.Identity);

    [Fact]
    public void The_record_is_newest_first_at_either_end_and_once_full_drops_its_oldest_pose_instead_of_growing()
    {
        var record = new PoseRecord(capacity: 4);
        Assert.False(record.TryTakeNewest(out _));
        Assert.False(record.TryTakeOldest(out _));
        for (var i = 1; i <= 4; i++)
        {
            record.AddNewest(At(i));
        }

        // Taking the oldest pose frees one slot, which the next addition fills without dropping
        // anything.
        Assert.True(record.TryTakeOldest(out var oldest));
        Assert.Equal(1f, oldest.position.X);
        record.AddNewest(At(5)); // wraps round the end of the buffer
        record.AddNewest(At(6)); // full: 2 goes
        record.AddNewest(At(7)); // and 3
        Assert.Equal(4, record.Capacity);
        // Pose 1 was taken out above, 5 took its slot, and 6 and 7 pushed out 2 and 3, which
        // leaves 7, 6, 5, 4.
        Assert.Equal(new[] { 7f, 6f, 5f, 4f }, Enumerable.Range(0, record.Count).Select(i => record[i].position.X));
        var seven = record.NewestSequence;
        Assert.True(record.TryTakeNewest(out var newest));
        Assert.Equal(7f, newest.position.X);
        record.AddNewest(At(7.5f)); // walked again: the same place along the record
        // Removing the newest pose also steps the sequence back by one, so 7.5 receives the number
        // that 7 had.
        Assert.Equal(seven, record.NewestSequence);
        Assert.Equal(4f, record.Oldest.position.X);
        // Four poses are held, at indexes 0 to 3. Index 4 has to throw instead of wrapping round
        // to a pose in the ring.
        Assert.Throws<ArgumentOutOfRangeException>(() => record[4]);
    }

    [Fact]
    public void A_whole_run_and_more_keeps_the_runners_record_at_its_fixed_length()
    {
        using var host = StartBench();
        var capacity = Rewind.PointsInTime.Capacity;
        Assert.Equal(PoseRecord.DefaultCapacity, capacity);
        // At 50 physics steps a second this is about 2250 poses, more than the record may hold, so
        // the equal counts below show a full record.
        host.RunSeconds(45f); // no floor: the runner falls for ever, and records all the way
        Assert.Equal(capacity, Rewind.PointsInTime.Capacity);
        Assert.Equal(capacity, Rewind.PointsInTime.Count);
        Assert.Equal(capacity, Walker.GetComponent<NewTutorialTimeRewind>()!.PointsInTime.Count);
    }

    [Fact]
    public void A_rewind_with_nothing_recorded_stops_at_its_first_physics_step()
    {
        using var host = StartBench();
        // A revive asked for before the runner's first frame: the record is still empty.
        TimeRewind.isRevived = true;
        // The flag is static and outlives the scene, so the newly loaded runner finds a revive
        // request before it has recorded a pose.
        SceneManager.LoadScene(BenchScene);
        host.Frame();
        host.Frame();
        Assert.True(Rewind.isRewinding);
        Assert.Equal(0, Rewind.PointsInTime.Count);
        host.Frame();
        Assert.False(Rewind.isRewinding);
        Assert.False(TimeRewind.isRevived);
        Assert.True(Walker.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Walker.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(Rewind.Revivehalo!.ActiveSelf);
    }

    [Fact]
    public void A_rewind_plays_the_poses_back_newest_first_and_stops_early_when_the_record_runs_out()
    {
        using var host = StartBench();
        host.RunSeconds(1f);
        var start = Walker.Transform.Position;
        var steps = Rewind.PointsInTime.Count;
        // One second at 50 steps a second gives about 50 poses, with some slack for start-up.
        Assert.InRange(steps, 45, 52);
        var oldest = Rewind.PointsInTime.Oldest.position;

        TimeRewind.isRevived = true;
        host.Frames(10);
        Assert.True(Rewind.isRewinding);
        // The runner advances along positive X, so a smaller X means that it is moving back.
        Assert.True(Walker.Transform.Position.X < start.X);
        Assert.True(host.RunUntil(() => !Rewind.isRewinding, 120));
        Assert.InRange(Vector3.Distance(oldest, Walker.Transform.Position), 0f, 0.4f); // well before the 2.5 s were up
        Assert.Equal(1, Rewind.PointsInTime.Count); // the pose it ended on
        Assert.False(TimeRewind.isRevived);
    }

    [Fact]
    public void While_rewinding_the_runner_passes_markers_without_reacting()
    {
        using var host = StartBench();
        Generate(Piece(8));
        Assert.True(host.RunUntil(() => Walker.Transform.Position.X > 12f, 900)); // past the jump zone
        Assert.False(Walker.JumpingAllowed);
        TimeRewind.isRevived = true;
        host.RunSeconds(2f);
        // Reaching negative X means that the runner has crossed the jump zone backwards. Had the
        // zone's markers reacted, jumping would be allowed again.
        Assert.True(Walker.Transform.Position.X < 0f);
        Assert.False(Walker.JumpingAllowed);
    }

    [Fact]
    public void The_tutorial_rewind_plays_back_to_before_the_zone()
    {
        using var host = StartBench();
        var tutorial = Walker.GetComponent<NewTutorialTimeRewind>()!;

        // A zone from x 37.5 on: walk into it, then die there.
        Walker.Transform.Position = new Vector3(30f, PathGeometry.Top + 0.05f, 0f);
        // A kinematic body is not pulled down by gravity, which keeps the runner at walking height
        // although there is no floor.
        Walker.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Drops poses recorded before the runner was moved to x 30, so the playback holds nothing
        // but the walk into the zone.
        tutorial.PointsInTime.Clear();
        NewTutorialManager.istutorial = true;
        host.RunSeconds(2f);
        NewTutorialManager.istutorial = false;
        var before = host.LogLines.Count;
        NewTutorialTimeRewind.isRevived = true;
        // Both flags are needed: straight after the request isRewinding can still be false, and
        // testing it alone could end the wait before the rewind began.
        Assert.True(host.RunUntil(() => !tutorial.isRewinding && !NewTutorialTimeRewind.isRevived, 300));
        // The zone starts at 37.5, so the runner must end just short of it, within half a unit.
        Assert.InRange(Walker.Transform.Position.X, 37f, 37.5f);
        Assert.Contains("rewind started", host.LogLines.Skip(before));
        Assert.Contains("rewind stopped", host.LogLines.Skip(before));
    }
}
