using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.Runner.RunnerHost;
using Blockway.Game.Tests.Runner;

namespace Blockway.Game.Tests.Characters;

/// <summary>The character the runner carries and how it moves.</summary>
public class CharacterTests
{
    private static HeadlessHost StartWithCharacter(int index)
    {
        // Level 2: the first level opens with the video tutorial, which holds the game at a crawl.
        var host = GameHost.Create(new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 2 },
            configure: _ => CharacterSelector.index = index);
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 200));
        host.Frame();
        return host;
    }

    private static GameObject Model => Walker.anim!.GameObject;

    [Theory]
    [InlineData(0, "CharacterSunny", false)]
    [InlineData(2, "CharacterMochi", false)]
    [InlineData(9, "CharacterSunny", true)]
    public void The_runner_carries_the_character_chosen_in_the_menu(int index, string model, bool warned)
    {
        using var host = StartWithCharacter(index);
        Assert.Equal(model, Model.Name);
        Assert.Same(Walker.Transform, Model.Transform.Parent);
        Assert.Contains("Instantiating: " + index, host.LogLines);
        Assert.Equal(warned, host.LogLines.Any(l => l.Contains($"There is no character {index}", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_character_swings_its_legs_as_it_walks_crouches_to_slide_and_dances_when_it_wins(int index)
    {
        using var host = StartWithCharacter(index);
        var motion = Model.GetComponent<CharacterMotion>()!;
        var hips = motion.hips!;
        var rest = hips.LocalPosition.Y;
        host.RunSeconds(0.5f);
        var swings = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.Frame();
            swings.Add(Angles.Wrap180(motion.legLeft!.LocalEulerAngles.X));
        }

        Assert.True(swings.Max() - swings.Min() > 40f, "the legs hardly move");

        Walker.TriggerSlideAnimation();
        host.RunSeconds(0.6f);
        Assert.True(hips.LocalPosition.Y < rest - 0.5f);

        Walker.ResetSlideAnimation();
        Walker.anim!.SetBool(Player.WonParameter, true);
        host.RunSeconds(1f);
        Assert.True(MathF.Abs(Angles.Wrap180(motion.armRight!.LocalEulerAngles.Z)) > 120f, "the arms are not up");
        var turned = Model.Transform.LocalRotation;
        host.RunSeconds(0.3f);
        Assert.True(Angles.Angle(turned, Model.Transform.LocalRotation) > 20f, "the character does not turn");
        Assert.Equal(Vector3.Zero, Model.Transform.LocalPosition);
    }
}
