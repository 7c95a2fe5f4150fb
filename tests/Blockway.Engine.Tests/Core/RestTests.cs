/*
 * Checks that a component resting on a transform gets no steps until that transform moves, and
 * that renderers scaled to zero drop out of the render snapshot. Boot builds a parent, a watched
 * child and a separate Waiter, and returns them with the Waiter already at rest. The tests then
 * move, disable or enable things, run a known number of frames and compare the counters. Whoever
 * calls Boot must dispose the host it returns.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Engine.Tests.Core;

/// <summary>Components that rest until a transform moves, and what a long scene costs while they wait.</summary>
public class RestTests
{
    /// <summary>Counts its updates and rests on its watched transform whenever it is told to.</summary>
    private sealed class Waiter : Component
    {
        public Transform? Watched;
        /// <summary>
        /// While set, each Update goes back to rest. The tests clear it before waking the
        /// component, so that it then steps in each frame.
        /// </summary>
        public bool RestNow;
        public int Updates;
        public int LateUpdates;

        protected internal override void Update()
        {
            Updates++;
            if (RestNow && Watched is not null)
            {
                RestUntilMoved(Watched);
            }
        }

        protected internal override void LateUpdate() => LateUpdates++;
    }

    private static (HeadlessHost Host, Waiter Waiter, Transform Parent, Transform Watched) Boot()
    {
        var host = new HeadlessHost(e => e.Scenes.Register("S", _ => { }));
        host.Boot("S");
        var parent = new GameObject("Piece").Transform;
        var watched = new GameObject("Block", parent).Transform;
        // Update runs only within a frame, so the fields can still be filled in after
        // AddComponent.
        var waiter = new GameObject("Cue").AddComponent<Waiter>();
        waiter.Watched = watched;
        waiter.RestNow = true;
        // The first Update goes to rest and the next frame is skipped, which leaves one Update and
        // no LateUpdate.
        host.Frames(2);
        return (host, waiter, parent, watched);
    }

    /// <summary>
    /// The parent case changes only the world position of the watched transform, not its local
    /// values. Leaving a parent that stands at the origin moves nothing in the world, yet it still
    /// has to wake the component.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform>> Moves => new()
    {
        { "its scale", (_, w) => w.LocalScale = new Vector3(2f) },
        { "its position", (_, w) => w.LocalPosition = new Vector3(0f, 1f, 0f) },
        { "its rotation", (_, w) => w.Rotate(new Vector3(0f, 90f, 0f)) },
        { "its parent moving", (p, _) => p.Position = new Vector3(5f, 0f, 0f) },
        { "a new parent", (_, w) => w.SetParent(null) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_resting_component_skips_every_step_until_the_watched_transform_moves(string what, Action<Transform, Transform> move)
    {
        var (host, waiter, parent, watched) = Boot();
        // Variables from a deconstructed tuple cannot be declared with using, so a second one
        // takes over the disposal.
        using var running = host;
        // Resting in Update already leaves out that frame's LateUpdate.
        Assert.Equal(1, waiter.Updates);
        Assert.Equal(0, waiter.LateUpdates);
        host.Frames(5);
        Assert.Equal(1, waiter.Updates);

        // Reading or setting other things does not wake it.
        _ = watched.Position;
        // This moves the waiter's own transform, which is not the one it watches.
        waiter.Transform.LocalPosition = Vector3.One;
        host.Frames(2);
        Assert.Equal(1, waiter.Updates);

        waiter.RestNow = false;
        move(parent, watched);
        host.Frames(3);
        // One update from before the rest plus one for each of the three frames.
        Assert.True(waiter.Updates == 4, $"{what}: {waiter.Updates} updates");
        Assert.Equal(3, waiter.LateUpdates);
    }

    [Fact]
    public void Disabling_and_enabling_ends_a_rest_and_a_move_while_disabled_wakes_nothing_twice()
    {
        var (host, waiter, _, watched) = Boot();
        using var running = host;
        waiter.RestNow = false;
        waiter.Enabled = false;
        // The move comes while the component is disabled and must not step it. Enabling it then
        // gives one update a frame, 1 + 2 = 3; being put back twice would give more.
        watched.LocalScale = Vector3.Zero;
        host.Frames(2);
        Assert.Equal(1, waiter.Updates);

        waiter.Enabled = true;
        host.Frames(2);
        Assert.Equal(3, waiter.Updates);
        Assert.True(waiter.IsActiveAndEnabled);
    }

    [Fact]
    public void Renderers_under_a_zero_scale_leave_the_snapshot_and_come_back_when_it_grows()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => { }));
        host.Boot("S");
        var piece = new GameObject("Piece").Transform;
        var block = new GameObject("Block", piece);
        block.AddComponent<MeshFilter>().Mesh = Mesh.Box(Vector3.One);
        block.AddComponent<MeshRenderer>();
        var snapshot = new RenderSnapshot();

        // Visibility is read after a whole frame and a rebuilt snapshot, so a scale change has had
        // its chance to take effect.
        int Drawn()
        {
            host.Frame();
            host.Engine.Render.BuildSnapshot(snapshot);
            return snapshot.OpaqueCount;
        }

        Assert.Equal(1, Drawn());
        piece.LocalScale = Vector3.Zero;
        Assert.Equal(0, Drawn());
        // A flat scale on one axis still draws; only a zero scale hides.
        block.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        piece.LocalScale = Vector3.One;
        Assert.Equal(1, Drawn());

        // Re-parented under a hidden piece, and out again.
        var hiddenPiece = new GameObject("Hidden").Transform;
        hiddenPiece.LocalScale = Vector3.Zero;
        // Without worldPositionStays the block keeps its local scale, so the zero of its new
        // parent applies to it.
        block.Transform.SetParent(hiddenPiece, worldPositionStays: false);
        Assert.Equal(0, Drawn());
        block.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(1, Drawn());
        // Hiding and showing must leave the renderer registered once, not add it again at each
        // return.
        Assert.Single(host.Engine.Render.Renderers);
    }
}
