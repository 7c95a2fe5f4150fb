/*
 * Tests raycasts, box overlaps and collider bounds against boxes at known places. Several tests
 * change a box and query it before another step runs, which checks that a query works on the
 * present state and that the next step still reports the contacts that follow. Others take boxes
 * through very different sizes, compare world bounds with hand-worked corners, and feed in
 * non-finite values. Tests boot their own host, so no scene carries over between them.
 */
using System.Numerics;
using static Blockway.Engine.Tests.Physics.PhysicsKit;
using PhysicsApi = Blockway.Engine.Physics;

namespace Blockway.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Lays out boxes along +Z from the origin: Gate covers z 2.5 to 3.5, Near 4.5 to 5.5 and Far
    /// 9.5 to 10.5. Side has its near face at x = 3.5. Gate is a trigger, so a ray must pass
    /// through it to reach Near.
    /// </summary>
    private static HeadlessHost Lane()
    {
        var host = PhysicsKit.Boot();
        Box("Around", Vector3.Zero, new Vector3(2, 2, 2)); // holds the ray origins
        Box("Gate", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        Box("Near", new Vector3(0, 0, 5), Vector3.One);
        Box("Far", new Vector3(0, 0, 10), Vector3.One);
        Box("Side", new Vector3(4, 0, 0), new Vector3(1, 4, 1));
        return host;
    }

    /// <summary>
    /// The maximum distance is inclusive: Near's face is 4.5 away, so a limit of 4.5 hits and 4.4
    /// misses. Distance is in world units whatever the direction's length, so a direction of (0, 0,
    /// 2) still reports 4.5. A zero or NaN direction gives no hit rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, float.PositiveInfinity, "Near", 4.5f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 2f, 100f, "Near", 4.5f, 0f, 0f, -1f)] // direction need not be unit length
    [InlineData(0f, 0f, 1f, 4.5f, "Near", 4.5f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 4.4f, null, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 50f, "Side", 3.5f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 50f, null, 0f, 0f, 0f, 0f)] // only the box holding the origin lies that way
    [InlineData(0f, 0f, 0f, 50f, null, 0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 50f, null, 0f, 0f, 0f, 0f)]
    public void Raycast_finds_the_nearest_solid_box(float dx, float dy, float dz, float max, string? expected,
        float distance, float nx, float ny, float nz)
    {
        using var host = Lane();
        var found = GameEngine.Current.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), max, out var hit);
        Assert.Equal(expected is not null, found);
        if (expected is null)
        {
            // After a miss the hit holds nothing worth checking, and reading its collider's name
            // could fail.
            return;
        }

        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 1e-5f);
        Assert.Equal(new Vector3(nx, ny, nz), hit.Normal);
        Assert.Equal(Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, hit.Point, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void Queries_see_moves_and_disables_made_since_the_last_step()
    {
        using var host = Lane();
        var near = GameObject.Find("Near")!;
        // With Near disabled the ray must go on to Far, although no step has run since the change.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Far", hit.Collider.Name);

        GameObject.Find("Far")!.Transform.Position = new Vector3(0, 0, 40);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        // Far is one unit deep and centred on z = 40, so its near face is at 39.5.
        Assert.Equal(39.5f, hit.Distance, 1e-4f);

        // Starts with a stale null entry to prove that OverlapBox clears the list before filling
        // it; a leftover would break the name lookup below.
        var results = new List<Collider> { null! };
        // The box covers z 0 to 4, which reaches Around (up to 1) and Gate (2.5 to 3.5). The
        // returned count has to match the list.
        var count = PhysicsApi.OverlapBox(new Bounds(new Vector3(0, 0, 2), new Vector3(1, 1, 4)), results);
        Assert.Equal(new[] { "Around", "Gate" }, results.Select(c => c.Name));
        Assert.Equal(2, count);
        PhysicsApi.OverlapBox(new Bounds(new Vector3(0, 0, 2), new Vector3(1, 1, 4)), results, includeTriggers: false);
        Assert.Equal(new[] { "Around" }, results.Select(c => c.Name));
    }

    [Fact]
    public void A_trigger_moved_before_a_query_that_passes_triggers_by_is_still_met_where_it_went()
    {
        using var host = PhysicsKit.Boot();
        var body = Body("Holder", Vector3.Zero, Vector3.One, kinematic: true);
        var log = body.With<Recorder>();
        var zone = Box("Zone", new Vector3(0f, 0f, 20f), Vector3.One, trigger: true);
        Box("Wall", new Vector3(0f, 0f, 30f), Vector3.One);
        // Lets the scene settle with Zone far from the body, so that the log starts empty.
        host.Frames(2);

        // Moved onto the body, then a ray and a solids-only overlap run before the next step.
        zone.Transform.Position = new Vector3(0f, 0f, 0.5f);
        // Zone now covers z 0 to 1, behind the ray's start at z = 2, and is a trigger besides, so
        // Wall is the hit. The point is that this query runs after the move and before the step,
        // and must not use up the news that Zone moved.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("Wall", hit.Collider.Name);
        var results = new List<Collider>();
        PhysicsApi.OverlapBox(new Bounds(new Vector3(0f, 0f, 0.5f), Vector3.One), results, includeTriggers: false);
        Assert.Equal(new[] { "Holder" }, results.Select(c => c.Name));
        PhysicsApi.OverlapBox(new Bounds(new Vector3(0f, 0f, 0.5f), Vector3.One), results);
        // Sorted first, because the order in which the two are found doesn't matter here.
        Assert.Equal(new[] { "Holder", "Zone" }, results.Select(c => c.Name).Order());

        host.Frame();
        // Exactly one enter: the queries themselves raise no events, and the step doesn't report
        // the contact twice.
        Assert.Equal(new[] { "trigger+ Zone [Untagged]" }, log.Events);

        // And away again with only rays in between: the exit is not lost either.
        zone.Transform.Position = new Vector3(0f, 0f, 20f);
        // Points along +X, where nothing stands, so the ray misses while Zone's move away is still
        // waiting for the step.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitX, out _, 50f));
        host.Frame();
        Assert.Equal(new[] { "trigger+ Zone [Untagged]", "trigger- Zone" }, log.Events);
    }

    [Fact]
    public void A_box_that_moves_and_changes_between_trigger_and_solid_before_a_ray_is_met_as_it_now_is()
    {
        using var host = PhysicsKit.Boot();
        var body = Body("Holder", Vector3.Zero, Vector3.One, kinematic: true);
        var log = body.With<Recorder>();
        var zone = Box("Zone", new Vector3(0f, 0f, 20f), Vector3.One, trigger: true);
        var wall = Box("Wall", new Vector3(0f, 0f, 30f), Vector3.One);
        host.Frames(2);

        // Moved while a trigger, made solid before any sync: the ray stops at its new place.
        zone.Transform.Position = new Vector3(0f, 0f, 6f);
        zone.GetComponent<BoxCollider>()!.IsTrigger = false;
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitZ, out var hit, 50f));
        // Zone is centred on z = 6, so its face is at 5.5, which is 3.5 from the ray's start at 2.
        Assert.Equal(("Zone", 3.5f), (hit.Collider.Name, hit.Distance));

        // Moved while solid, made a trigger before a ray: passed through, still met by the next step.
        wall.Transform.Position = new Vector3(0f, 0f, 0.5f);
        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.Transform.Position = new Vector3(0f, 0f, 40f);
        // The ray ends at z = 1, exactly on Wall's new face. A solid Wall would be hit there,
        // since the limit is inclusive, so the miss shows it now counts as a trigger. Holder's own
        // face at 0.5 is out of range.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 0f, 2f), -Vector3.UnitZ, out _, 1f));
        host.Frame();
        // Zone moved twice without touching Holder, so Wall's enter stands alone.
        Assert.Equal(new[] { "trigger+ Wall [Untagged]" }, log.Events);
    }

    [Fact]
    public void Boxes_of_every_size_are_found_where_they_are_as_they_grow_shrink_move_and_go()
    {
        using var host = PhysicsKit.Boot();
        // A fine one, a long zone (too big for the fine cells), and one too big even for the coarse ones.
        var small = Box("Small", new Vector3(0, 0, 0), Vector3.One);
        var zone = Box("Zone", new Vector3(0, -2, 100), new Vector3(8, 1, 120));
        var huge = Box("Huge", new Vector3(0, -10, 0), new Vector3(4000, 1, 4000));
        // Probes a thin column from y = -10 to 10 around the given point. It is tall enough to
        // touch Huge, whose top is at -9.5, so Huge is expected wherever the probe stands on it.
        // Names are compared in the order found.
        string[] Near(Vector3 at)
        {
            var results = new List<Collider>();
            PhysicsApi.OverlapBox(new Bounds(at, new Vector3(0.5f, 20f, 0.5f)), results);
            return [.. results.Select(c => c.Name)];
        }

        Assert.Equal(["Small", "Huge"], Near(Vector3.Zero));
        // Zone covers z 40 to 160, so 150 is inside and 170 is past its end.
        Assert.Equal(["Zone", "Huge"], Near(new Vector3(0, 0, 150)));
        Assert.Equal(["Huge"], Near(new Vector3(0, 0, 170)));

        // Shrunk to z 99.5 to 100.5, it must vanish from its old far end and stay findable at its
        // middle.
        zone.Size = new Vector3(8, 1, 1);
        Assert.Equal(["Huge"], Near(new Vector3(0, 0, 150)));
        Assert.Equal(["Zone", "Huge"], Near(new Vector3(0, 0, 100)));
        // Grown and moved together: Zone now covers x 296 to 304 and z -200 to 200, and must leave
        // nothing behind at its old place.
        zone.Size = new Vector3(8, 1, 400);
        zone.Transform.Position = new Vector3(300, -2, 0);
        Assert.Equal(["Zone", "Huge"], Near(new Vector3(300, 0, -190)));
        Assert.Equal(["Huge"], Near(new Vector3(0, 0, 100)));
        // Small now reaches 150 out from the origin on x and z, so opposite corners at 140 must
        // both find it.
        small.Size = new Vector3(300, 1, 300);
        Assert.Equal(["Small", "Huge"], Near(new Vector3(140, 0, 140)));
        Assert.Equal(["Small", "Huge"], Near(new Vector3(-140, 0, -140)));

        zone.Enabled = false;
        huge.Enabled = false;
        // Small ends at x = 150, so with the other two disabled nothing is left at x = 300.
        Assert.Empty(Near(new Vector3(300, 0, -190)));
        zone.Enabled = true;
        // Enabled again, Zone is found with the size and place it had before.
        Assert.Equal(["Zone"], Near(new Vector3(300, 0, 190)));
    }

    /// <summary>
    /// Expected corners are worked by hand. The quarter turn swaps the x and z extents, so a 1 by 2
    /// by 4 box reaches 2 on x and 0.5 on z. The scaled parent multiplies offset and size alike:
    /// centre (2, 0, 3) and size (2, 1, 3) give x 1 to 3 and z 1.5 to 4.5. Shaken by five degrees,
    /// a half size of 1 becomes cos 5 + sin 5, about 1.083, on x and y.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> BoundsCases => new()
    {
        // name, parent scale, parent euler, local position, size, expected min, expected max
        { "plain", Vector3.One, Vector3.Zero, new Vector3(1, 2, 3), new Vector3(2, 4, 6), new Vector3(0, 0, 0), new Vector3(2, 4, 6) },
        { "quarter turn", Vector3.One, new Vector3(0, 90, 0), Vector3.Zero, new Vector3(1, 2, 4), new Vector3(-2, -1, -0.5f), new Vector3(2, 1, 0.5f) },
        { "scaled parent", new Vector3(2, 1, 3), Vector3.Zero, new Vector3(1, 0, 1), Vector3.One, new Vector3(1, -0.5f, 1.5f), new Vector3(3, 0.5f, 4.5f) },
        // A box shaken by five degrees gets the box that encloses it.
        { "shaken", Vector3.One, new Vector3(0, 0, 5), Vector3.Zero, new Vector3(2, 2, 2),
            new Vector3(-(MathF.Cos(5 * MathF.PI / 180) + MathF.Sin(5 * MathF.PI / 180)), -(MathF.Cos(5 * MathF.PI / 180) + MathF.Sin(5 * MathF.PI / 180)), -1),
            new Vector3(MathF.Cos(5 * MathF.PI / 180) + MathF.Sin(5 * MathF.PI / 180), MathF.Cos(5 * MathF.PI / 180) + MathF.Sin(5 * MathF.PI / 180), 1) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_follow_the_transform_chain(string name, Vector3 parentScale, Vector3 parentEuler, Vector3 localPosition,
        Vector3 size, Vector3 min, Vector3 max)
    {
        // The name just labels the case in the test output.
        _ = name;
        using var host = PhysicsKit.Boot();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = parentScale;
        parent.Transform.LocalEulerAngles = parentEuler;
        var child = new GameObject("Child", parent.Transform);
        child.Transform.LocalPosition = localPosition;
        var box = child.AddComponent<BoxCollider>();
        box.Size = size;

        var b = box.WorldBounds;
        Assert.Equal(min, b.Min, new Vector3Comparer(1e-5f));
        Assert.Equal(max, b.Max, new Vector3Comparer(1e-5f));

        // The bounds have been read once by now, so this also checks that a changed centre or a
        // moved parent isn't answered from an earlier result.
        box.Center = new Vector3(0, 1, 0);
        parent.Transform.Position += new Vector3(10, 0, 0);
        // The centre offset is in the box's own space, so it is scaled and then turned by the
        // parent before it is added, while the parent's move of 10 is added as it stands.
        Assert.Equal((min + max) / 2 + new Vector3(10, 0, 0) + Vector3.Transform(Vector3.UnitY * parentScale, Angles.Euler(parentEuler)),
            box.WorldBounds.Center, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Bad_shape_values_are_refused_with_a_clear_message()
    {
        using var host = PhysicsKit.Boot();
        var box = Box("Block", Vector3.Zero, Vector3.One);
        var ex = Assert.Throws<ArgumentException>(() => box.Size = new Vector3(1, float.NaN, 1));
        Assert.Contains("Block", ex.Message, StringComparison.Ordinal);
        // A refused value must leave the old size in place.
        Assert.Equal(Vector3.One, box.Size);

        // A body flung to infinity leaves physics with a warning instead of poisoning the grid.
        box.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0);
        Body("Body", Vector3.Zero, Vector3.One, kinematic: true);
        host.Frames(2);
        Assert.Contains(host.LogLines, l => l.Contains("non-finite", StringComparison.Ordinal));
        // The body stands where Block was first made, so a pair here would mean that Block's old
        // place still counted.
        Assert.Equal(0, GameEngine.Current.Physics.PairCount);
    }
}
