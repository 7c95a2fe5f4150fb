using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Marks the block the next press acts on: a two-tone frame round it and a pointer above its cue,
/// white with dark bands, so it reads by brightness alone on every world's colours. It follows the
/// controller's current block on every frame, after the frame's scan.
/// </summary>
public sealed class CurrentBlockMarker : Component
{
    /// <summary>The block marked on the latest frame; null when there is none.</summary>
    public Platform? marked;

    public GameObject? frame;
    public GameObject? pointer;

    /// <summary>Height of the pointer above the block's centre; more over a lifted block, whose cue stands higher.</summary>
    public float pointerHeight = 10f;

    public float liftedPointerHeight = 16.5f;

    /// <summary>The marker is drawn this frame.</summary>
    public bool IsShown => frame is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        var controller = PlatformMovement.Instance;
        if (controller is null)
        {
            marked = null;
            Show(false);
            return;
        }

        controller.CheckPlatformPosition();
        var block = controller.Current;
        marked = block;
        // A block still growing in (or hidden) is marked but not drawn until it has its size.
        var visible = block.Exists() && block.Transform.LocalScale.X > 1f && block.GameObject.ActiveInHierarchy;
        Show(visible);
        if (!visible)
        {
            return;
        }

        var anchor = block!.isHoldingBlockSystem && block.HoldingBlock.Exists()
            ? block.HoldingBlock.Transform.Position
            : block.Transform.Position;
        var yaw = block.Transform.Parent?.Rotation ?? Quaternion.Identity;
        frame!.Transform.Position = anchor;
        frame.Transform.Rotation = yaw;
        var pulse = 1f + 0.06f * MathF.Sin(Time.Now * 6f);
        frame.Transform.LocalScale = new Vector3(pulse, 1f, pulse);
        if (pointer is not null)
        {
            var bob = 0.4f * MathF.Sin(Time.Now * 4f);
            var height = block.isUpperBlock ? liftedPointerHeight : pointerHeight;
            pointer.Transform.Position = anchor + new Vector3(0f, height + bob, 0f);
            pointer.Transform.Rotation = Angles.Euler(0f, Time.Now * 90f, 0f);
        }
    }

    private void Show(bool on)
    {
        if (frame is not null && frame.ActiveSelf != on)
        {
            frame.SetActive(on);
        }

        if (pointer is not null && pointer.ActiveSelf != on)
        {
            pointer.SetActive(on);
        }
    }
}
