/*
 * Plays whole levels with a LevelPilot and checks after each step that the marker sits on the
 * controller's current block and that only the block marked a frame earlier changes state. Each
 * check compares a new snapshot with the last one, then renews the snapshot, the marked block and
 * the table of last marked frames. Faults are gathered in a list and asserted once the run is
 * over.
 */
using Blockway.Engine;
using Blockway.Game.Tests.Runner;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Platforms;

/// <summary>The marker over the block the controls act on.</summary>
public class MarkerTests
{
    private static CurrentBlockMarker Marker => EngineObject.FindFirstObjectByType<CurrentBlockMarker>()!;

    /// <summary>A block's state as a press can change it.</summary>
    private static (int Lane, bool Lifted, bool Turning, bool Split)[] Snapshot() =>
        Controller.platforms.Select(b => (b.currentPos, b.isUpperBlock, b.isRotatingBlock, b.isHalfBlockSystem && Joined(b))).ToArray();

    /// <summary>
    /// True from the moment the halves have begun to close, not only at rest: the left half must
    /// have risen above -1.15, and it comes to rest at -0.4.
    /// </summary>
    private static bool Joined(Platform b) => b.halfBlockLeft.Exists() && b.halfBlockLeft.Transform.LocalPosition.Y > -1.15f;

    [Theory]
    [InlineData(World.Monsoon, 2)] // lane moves, a lifted block, jumps
    [InlineData(World.Lava, 6)] // drops, joins, drawbridges
    [InlineData(World.Ice, 11)] // drifting blocks held while the next ones are fixed
    public void On_every_frame_the_marked_block_is_the_current_one_and_a_press_moves_only_the_marked_block(World world, int level)
    {
        using var host = GameHost.StartLevel(world, level);
        var pilot = new LevelPilot(host);
        var before = Snapshot();
        Platform? marked = null;
        var faults = new List<string>();
        var frame = 0;
        var joinsSeen = 0;
        var markedAt = new Dictionary<int, int>();
        Assert.True(pilot.PlayUntil(() =>
        {
            frame++;
            if (Marker.marked != Controller.Current)
            {
                faults.Add($"frame {frame}: marked {Marker.marked?.currentIndex}, current {Controller.Current?.currentIndex}");
            }

            // A current block whose scale has not yet passed 1 is excused from being drawn as
            // marked.
            if (Controller.Current is { } current && current.Transform.LocalScale.X > 1f && !Marker.IsShown)
            {
                faults.Add($"frame {frame}: block {current.currentIndex} is current but not drawn as marked");
            }

            var now = Snapshot();
            for (var i = 0; i < now.Length; i++)
            {
                var (was, isNow) = (before[i], now[i]);
                // Split is left out here because it shows some frames after the press; the join
                // check below allows for that delay.
                if ((was.Lane, was.Lifted, was.Turning) != (isNow.Lane, isNow.Lifted, isNow.Turning) && Controller.platforms[i] != marked)
                {
                    faults.Add($"frame {frame}: block {i + 1} changed {was} -> {isNow} while block {marked?.currentIndex} was marked");
                }

                // The halves start closing a few frames after the press that joins them.
                if (isNow.Split && !was.Split)
                {
                    joinsSeen++;
                    // Keys are zero-based while currentIndex counts from one, so block 7 is kept
                    // under 6. If it was last marked at frame 300, a join seen at 320 passes and
                    // one at 321 is a fault.
                    if (!markedAt.TryGetValue(i, out var at) || frame - at > 20)
                    {
                        faults.Add($"frame {frame}: block {i + 1} joined, but was not marked when pressed");
                    }
                }
            }

            before = now;
            marked = Marker.marked;
            if (marked is not null)
            {
                markedAt[marked.currentIndex - 1] = frame;
            }
            return Walker.IsFinished || Walker.IsReviveOffered;
        }, 9000));
        // The run also stops on a revive offer, so this tells a finished level from a fall.
        Assert.True(Walker.IsFinished);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(6)));
        Assert.Contains(pilot.Actions, a => a is "left" or "right");
        Assert.Equal(pilot.Actions.Count(a => a == "join"), joinsSeen);
    }
}
