using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// A shape over a block that waits for the player, so its state never rests on colour alone: an
/// arrow towards the path for a block out of line, a down arrow for a lifted block, two inward
/// arrows for a split block, a turn arrow for a rotating block, and a hold sign for a drifting one.
/// </summary>
[LooksOnly]
public sealed class BlockCue : Component
{
    public Platform? block;
    public MeshRenderer? sideArrow;
    public MeshRenderer? downArrow;
    public MeshRenderer? joinArrows;
    public MeshRenderer? turnArrow;
    public MeshRenderer? holdSign;

    private static readonly Quaternion FaceBack = Angles.Euler(0f, 90f, 0f);

    /// <summary>Height of the cue above the block's centre.</summary>
    public float height = 6f;

    protected override void LateUpdate()
    {
        var b = block;
        var need = Cue.None;
        if (b.Exists() && b.Transform.LocalScale.X > 1f)
        {
            need = Classify(b);
        }

        Show(sideArrow, need == Cue.Side);
        Show(downArrow, need == Cue.Down);
        Show(joinArrows, need == Cue.Join);
        Show(turnArrow, need == Cue.Turn);
        Show(holdSign, need == Cue.Hold);
        if (need == Cue.None)
        {
            // Nothing shows before the block has grown, which takes setting its scale.
            if (b.Exists() && b.Transform.LocalScale.X <= 1f)
            {
                RestUntilMoved(b.Transform);
            }

            return;
        }

        var bob = 0.35f * MathF.Sin(Time.Now * 5f);
        var anchor = need == Cue.Hold && b!.HoldingBlock.Exists() ? b.HoldingBlock.Transform.Position : b!.Transform.Position;
        Transform.Position = anchor + new Vector3(0f, height + bob, 0f);
        if (need == Cue.Side)
        {
            // Point towards lane 0 along the block's lane axis.
            var axis = PlatformMovement.LaneAxisOf(b);
            var towards = -MathF.Sign(b.currentPos) * axis;
            Transform.Rotation = Transform.LookRotation(towards, Directions.Up);
        }
        else
        {
            // Upright signs face back along the path, towards the camera behind the runner.
            var parent = b.Transform.Parent;
            Transform.Rotation = (parent?.Rotation ?? Quaternion.Identity) * FaceBack;
        }
    }

    /// <summary>What, if anything, the block waits for.</summary>
    internal static Cue Classify(Platform b)
    {
        if (b.isUpperBlock)
        {
            return Cue.Down;
        }

        if (b.isHalfBlockSystem && b.halfBlockLeft.Exists() && b.halfBlockLeft.Transform.LocalPosition.Y <= -1.1f)
        {
            return Cue.Join;
        }

        if (b.isRotatingBlock)
        {
            return Cue.Turn;
        }

        if (b.isHoldingBlockSystem)
        {
            return Cue.Hold;
        }

        return b.currentPos != 0 ? Cue.Side : Cue.None;
    }

    private static void Show(MeshRenderer? r, bool on)
    {
        if (r is not null && r.Enabled != on)
        {
            r.Enabled = on;
        }
    }

    internal enum Cue
    {
        None,
        Side,
        Down,
        Join,
        Turn,
        Hold,
    }
}
