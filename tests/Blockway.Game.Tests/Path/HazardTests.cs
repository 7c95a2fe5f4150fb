/*
 * Checks the moving parts set along the path: the slide that turns the runner, the turntable,
 * decorations that wait for their block, and spikes that follow a holder. Fixture boots an empty
 * stage, and each test builds just the objects it needs under it, then runs frames or seconds and
 * reads the transforms or the renderer. No level is generated.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game.Tests.PathBlocks;

public class HazardTests
{
    /// <summary>
    /// Yaw 90 makes the runner face +X, and yaw -90 on the slide puts its negative right axis along
    /// -Z, a quarter turn apart. Both stand at the origin, so the runner is inside the trigger from
    /// the start. After 0.25 seconds the heading must lie between the two axes, which shows a
    /// gradual turn and not a snap.
    /// </summary>
    [Fact]
    public void A_runner_heading_along_x_turns_onto_the_slide_blocks_negative_right_axis_within_half_a_second()
    {
        using var host = Fixture(out var stage);
        var runner = Body(stage, "Runner", new Vector3(0f, 0f, 0f), yaw: 90f);
        var slide = new GameObject("Slide", stage);
        slide.Transform.Position = new Vector3(0f, 0f, 0f);
        slide.Transform.Rotation = Angles.Euler(0f, -90f, 0f);
        SceneKit.Box(slide, new Vector3(3f, 3f, 3f), trigger: true);
        slide.AddComponent<SlideBlock>();
        Assert.Equal(90f, Angles.SignedAngle(runner.Transform.Forward, -slide.Transform.Right, runner.Transform.Up), 3);

        host.RunSeconds(0.25f);
        var halfway = runner.Transform.Forward;
        Assert.True(halfway.X > 0.05f && halfway.Z < -0.05f, halfway.ToString());
        host.RunSeconds(0.35f);
        AssertNear(new Vector3(0f, 0f, -1f), runner.Transform.Forward);
    }

    [Fact]
    public void A_turntable_spins_200_degrees_a_second_and_starts_again_from_its_pose_when_shown_again()
    {
        using var host = Fixture(out var stage);
        var stand = new GameObject("Stand", stage);
        stand.Transform.Rotation = Angles.Euler(0f, 30f, 0f);
        var table = stand.AddComponent<TurnTable>();
        host.Frame();
        var start = stand.Transform.EulerAngles.Y;
        // Sixty frames make one second, hence the 200 degrees. The start angle is read after a
        // first frame, so what the table turned before that does not count.
        host.Frames(60);
        Assert.Equal(Angles.Wrap360(start + 200f), stand.Transform.EulerAngles.Y, 1);

        // No frame runs between hiding and showing, so the return to the start pose must come from
        // the switch itself.
        stand.SetActive(false);
        stand.SetActive(true);
        Assert.True(Quaternion.Dot(table.startRotation, stand.Transform.Rotation) > 0.99999f);
        Assert.Equal(30f, Angles.ToEuler(table.startRotation).Y, 3);
    }

    /// <summary>
    /// The limit is strict: exactly 3 stays hidden. Only the X scale varies while Y and Z stay at
    /// 3.35, so a check on another axis would fail the first two cases.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, false)]
    [InlineData(3.01f, true)]
    [InlineData(3.35f, true)]
    public void A_decoration_shows_only_once_its_block_is_wider_than_3(float scale, bool shown)
    {
        using var host = Fixture(out var stage);
        var block = new GameObject("Block", stage);
        block.Transform.LocalScale = new Vector3(scale, 3.35f, 3.35f);
        var decoration = new GameObject("Decoration", stage);
        SceneKit.Visual(decoration, Mesh.Box(Vector3.One), Color.White);
        decoration.AddComponent<ActivateOnSpawnBlock>().SpawnBlock = block;
        host.Frames(2);
        Assert.Equal(shown, decoration.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Spikes_ride_along_with_their_holder()
    {
        using var host = Fixture(out var stage);
        var holder = new GameObject("Holder", stage);
        // The spikes are a sibling of the holder, not its child, so they follow only because the
        // script copies its pose.
        var spikes = new GameObject("Spikes", stage);
        spikes.AddComponent<SpikeScript>().SpikeHolderTransform = holder.Transform;
        holder.Transform.Position = new Vector3(4f, -2f, 9f);
        holder.Transform.Rotation = Angles.Euler(0f, 0f, 35f);
        host.Frame();
        Assert.Equal(holder.Transform.Position, spikes.Transform.Position);
        Assert.True(Quaternion.Dot(holder.Transform.Rotation, spikes.Transform.Rotation) > 0.99999f);
    }

    /// <summary>
    /// The scene callback fills in root during Boot, so stage can be handed out only after that.
    /// The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Fixture(out Transform stage)
    {
        var host = GameHost.Create();
        Transform? root = null;
        host.Engine.Scenes.Register("HazardStage", _ => root = new GameObject("Stage").Transform);
        host.Boot("HazardStage");
        host.Frame();
        stage = root!;
        return host;
    }

    private static GameObject Body(Transform stage, string name, Vector3 at, float yaw)
    {
        // The player tag and the rigidbody make this stand in for the runner. Being kinematic, it
        // is not moved by forces or gravity, so a change of heading comes from the hazard.
        var go = new GameObject(name, stage) { Tag = Player.PlayerTag };
        go.Transform.Position = at;
        go.Transform.Rotation = Angles.Euler(0f, yaw, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        SceneKit.Box(go, Vector3.One);
        return go;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
