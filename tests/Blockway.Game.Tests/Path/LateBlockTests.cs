using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.PathBlocks;

/// <summary>
/// A block moved in beside the runner as it reaches it (a drifting block pulled in or let go, a
/// block slid into line), at every frame around the arrival: the fixed clock's frames fall at
/// each phase of the physics steps in turn.
/// </summary>
public class LateBlockTests
{
    // A plain piece, then one whose sixth block drifts (block 14 of the path).
    private static readonly (int, int[])[] s_path = [Piece(0), Piece(14)];

    private static Platform Drifting => Controller.platforms[13];

    /// <summary>The frame on which the runner's front meets the drifting block's near edge.</summary>
    private static readonly Lazy<int> s_arrival = new(() =>
    {
        using var host = StartBench();
        Generate(s_path);
        for (var f = 0; f < 3000; f++)
        {
            host.Frame();
            if (Walker.Transform.Position.X + PathGeometry.RunnerHalfDepth >= Drifting.Transform.Position.X - PathGeometry.Lane / 2f)
            {
                return f;
            }
        }

        throw new InvalidOperationException("The runner never reached the drifting block.");
    });

    private readonly record struct Outcome(float Sideways, bool Died, float BlockOffset);

    /// <summary>
    /// Plays the path, the right key held from frame <paramref name="holdAt"/> (relative to the
    /// arrival), let go at <paramref name="letGoAt"/> for <paramref name="letGoFrames"/> frames.
    /// </summary>
    private static Outcome Play(int holdAt, int letGoAt = int.MaxValue, int letGoFrames = 0)
    {
        var arrival = s_arrival.Value;
        using var host = StartBench();
        Generate(s_path);
        var sideways = 0f;
        var died = false;
        for (var f = 0; f < arrival + 90; f++)
        {
            var at = f - arrival;
            if (at == holdAt || (at == letGoAt + letGoFrames && at > holdAt))
            {
                host.KeyDown(Key.D);
            }
            else if (at == letGoAt && at > holdAt)
            {
                host.KeyUp(Key.D);
            }

            host.Frame();
            sideways = MathF.Max(sideways, MathF.Abs(Walker.Transform.Position.Z));
            died |= Walker.IsReviveOffered;
        }

        return new Outcome(sideways, died, Drifting.HoldingBlock!.Transform.Position.Z);
    }

    [Fact]
    public void A_block_pulled_in_late_comes_in_under_the_runner_or_misses_it_and_never_shoves_it_across()
    {
        // From a pull that ends well before the arrival to one far too late; every frame, so the
        // hold starts at each phase of the physics steps.
        var saved = 0;
        for (var holdAt = -110; holdAt <= -60; holdAt++)
        {
            var o = Play(holdAt);
            Assert.True(o.Sideways < 0.05f, $"hold at {holdAt}: the runner was pushed {o.Sideways:0.00} sideways");
            if (!o.Died)
            {
                saved++;
            }
            else
            {
                // Only a block that never came under the runner loses the run: it fell straight down the gap.
                Assert.True(o.BlockOffset > 1.5f, $"hold at {holdAt}: the block reached {o.BlockOffset:0.00} and the runner died");
            }
        }

        // Pulls that bring the block under the runner's feet as it starts to drop save the run.
        Assert.InRange(saved, 20, 48);
    }

    [Fact]
    public void A_block_slid_into_line_late_comes_in_under_the_runner_or_misses_it_and_never_shoves_it_across()
    {
        // Block 14 starts a lane out; A slides it into line (towards the screen's left).
        (int, int[])[] path = [Piece(0), Piece(0, 0, 0, 0, 0, 0, -1, 0, 0)];
        int arrival;
        using (var probe = StartBench())
        {
            Generate(path);
            var block = Controller.platforms[13];
            arrival = 0;
            while (Walker.Transform.Position.X + PathGeometry.RunnerHalfDepth < block.Transform.Position.X - PathGeometry.Lane / 2f)
            {
                probe.Frame();
                arrival++;
            }
        }

        var lost = new List<int>();
        for (var pressAt = -12; pressAt <= 24; pressAt++)
        {
            using var host = StartBench();
            Generate(path);
            var sideways = 0f;
            var died = false;
            for (var f = 0; f < arrival + 90; f++)
            {
                if (f - arrival == pressAt)
                {
                    host.KeyDown(Key.A);
                }
                else if (f - arrival == pressAt + 6)
                {
                    host.KeyUp(Key.A);
                }

                host.Frame();
                sideways = MathF.Max(sideways, MathF.Abs(Walker.Transform.Position.Z));
                died |= Walker.IsReviveOffered;
            }

            Assert.True(sideways < 0.05f, $"press at {pressAt}: the runner was pushed {sideways:0.00} sideways");
            if (died)
            {
                lost.Add(pressAt);
            }
        }

        // Fixed in time, or a little late (the block comes in under the runner's feet), the run goes
        // on; far too late, the runner falls straight down the gap.
        Assert.NotEmpty(lost);
        Assert.True(lost[0] > 2, $"lost with the press at {lost[0]}");
        Assert.Equal(24, lost[^1]);
    }

    [Fact]
    public void Letting_go_for_a_moment_around_the_arrival_never_throws_the_runner_off()
    {
        // Held from the start, let go for a quick press's time (a sixth of a second) and held again.
        for (var letGoAt = -24; letGoAt <= 6; letGoAt++)
        {
            var o = Play(holdAt: -600, letGoAt, letGoFrames: 10);
            Assert.True(o.Sideways < 0.05f, $"let go at {letGoAt}: the runner was pushed {o.Sideways:0.00} sideways");
            Assert.False(o.Died, $"let go at {letGoAt}: the runner died");
        }
    }
}
