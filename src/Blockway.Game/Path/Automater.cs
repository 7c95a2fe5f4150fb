/*
 * Plays for the player by sending the same button events a person would. Each frame it picks one
 * block ahead of the runner, reads its flags and lane position, and sends the matching drop, slide
 * or join to PlatformMovement. It keeps no record of what it has sent, so a block gets input again
 * each frame until its state changes or the runner moves on.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A driver that presses the controls for the player, looking four blocks ahead of the runner.</summary>
public sealed class Automater : Component
{
    public bool startAutomater;

    /// <summary>The block examined on the latest frame.</summary>
    public Platform? buffer;

    protected override void Update()
    {
        if (!startAutomater)
        {
            return;
        }

        var controller = PlatformMovement.Instance;
        var runner = Player.Instance;
        if (controller is null || runner is null)
        {
            return;
        }

        var index = runner.currentPlatformIndex + 3;
        // Near the path's end nothing is pressed: with 10 platforms and the runner at 7, index 10
        // is out of range, and buffer keeps its earlier block.
        if (index < 0 || index >= controller.platforms.Count)
        {
            return;
        }

        var block = controller.platforms[index];
        buffer = block;
        if (block.isFixed)
        {
            if (block.isUpperBlock)
            {
                controller.MovePlatformDown();
            }

            if (block.isHalfBlockSystem)
            {
                // Both presses precede both releases so the two controls are down together; two
                // Press calls would never overlap.
                controller.LeftButtonEventTriggerUpdationValue(true);
                controller.RightButtonEventTriggerUpdationValue(true);
                controller.LeftButtonEventTriggerUpdationValue(false);
                controller.RightButtonEventTriggerUpdationValue(false);
            }
        }
        else if (block.upperBlockFenceRef.Exists())
        {
            controller.MovePlatformDown();
            switch (block.currentPos)
            {
                case 1:
                    Press(controller, right: true);
                    break;
                case -1:
                    Press(controller, right: false);
                    break;
            }
        }
        else
        {
            switch (block.currentPos)
            {
                // One press per frame: a block at 2 is pressed again on later frames while its
                // position stays above 0.
                case 1:
                case 2:
                    Press(controller, right: true);
                    break;
                case -1:
                case -2:
                    Press(controller, right: false);
                    break;
            }
        }
    }

    private static void Press(PlatformMovement controller, bool right)
    {
        if (right)
        {
            controller.RightButtonEventTriggerUpdationValue(true);
            controller.RightButtonEventTriggerUpdationValue(false);
        }
        else
        {
            controller.LeftButtonEventTriggerUpdationValue(true);
            controller.LeftButtonEventTriggerUpdationValue(false);
        }
    }
}
