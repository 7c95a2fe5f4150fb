/*
 * Checks the component that plays the path by itself, through the presses it makes on the
 * controller. The bench tests generate pieces of eight blocks, place the runner by writing
 * currentPlatformIndex, set the switch through Driver and then run frames. Spy turns the
 * controller's dispatches into a log such as "L+ L-", so it has to be attached before the frame
 * under test. The launch option and whole level tests boot the startup scene instead.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.PathBlocks;

public class AutomaterTests
{
    private static PlatformMovement Controller => PlatformMovement.Instance!;

    /// <summary>A plain block at a lane four places ahead of the runner: the presses one frame makes.</summary>
    [Theory]
    [InlineData(2, "R+ R-")]
    [InlineData(1, "R+ R-")]
    [InlineData(-1, "L+ L-")]
    [InlineData(-2, "L+ L-")]
    [InlineData(0, "")]
    public void An_unfixed_plain_block_ahead_is_pressed_towards_the_path_on_every_frame(int lane, string presses)
    {
        using var host = StartBench();
        // The lane is the fourth of the second piece, so its list index is 8 + 3 = 11. That is
        // block 12, four ahead of the runner's 8, and the one the driver must hold in its buffer.
        Generate(Piece(0), Piece(0, 0, 0, 0, lane, 0, 0, 0, 0));
        host.Frame();
        Player.Instance!.currentPlatformIndex = 8;
        var driver = Driver(on: true);
        var log = Spy();

        host.Frame();
        Assert.Same(Controller.platforms[11], driver.buffer);
        Assert.Equal(presses, string.Join(" ", log));
        log.Clear();
        host.Frame();
        Assert.Equal(presses, string.Join(" ", log));
    }

    /// <summary>
    /// The block is two lanes out and would draw presses, so the empty log and the null buffer come
    /// from the switch alone.
    /// </summary>
    [Fact]
    public void Switched_off_the_driver_presses_nothing()
    {
        using var host = StartBench();
        Generate(Piece(0), Piece(0, 0, 0, 0, 2, 0, 0, 0, 0));
        Player.Instance!.currentPlatformIndex = 8;
        var driver = Driver(on: false);
        var log = Spy();
        host.Frames(3);
        Assert.Empty(log);
        Assert.Null(driver.buffer);
    }

    [Fact]
    public void A_fixed_split_block_is_joined_with_both_controls_and_a_fixed_lifted_block_is_dropped()
    {
        using var host = StartBench();
        // The split block is third in its piece, at list index 8 + 2 = 10, which is block 11 and
        // four ahead of 7. The piece after it puts its lifted block at 16 + 2 = 18.
        Generate(Piece(0), Piece(2), Piece(1));
        host.Frame();
        Player.Instance!.currentPlatformIndex = 7;
        Driver(on: true);
        var log = Spy();
        host.Frame();
        Assert.Equal("L+ R+ L- R-", string.Join(" ", log));

        // The lifted block at list index 18 (block 19), grown and current: the driver drops it.
        Controller.platforms[18].Transform.LocalScale = new System.Numerics.Vector3(Platform.RevealedScale);
        Controller.currentPlatform = 18;
        Player.Instance.currentPlatformIndex = 15;
        Assert.True(Controller.platforms[18].isUpperBlock);
        host.Frame();
        Assert.False(Controller.platforms[18].isUpperBlock);
    }

    /// <summary>
    /// The log holds only the lane's presses, since the drop itself shows no button. Lane 1 gives
    /// "R+ R-", just as it does for a plain block.
    /// </summary>
    [Fact]
    public void A_lifted_block_with_a_fence_is_dropped_then_pressed_by_its_lane()
    {
        using var host = StartBench();
        Generate(Piece(0), Piece(1, 0, 0, 1, 0, 0, 0, 0, 0));
        host.Frame();
        Player.Instance!.currentPlatformIndex = 7;
        var block = Controller.platforms[10];
        Assert.True(block.upperBlockFenceRef.Exists());
        Driver(on: true);
        var log = Spy();
        host.Frame();
        Assert.Equal("R+ R-", string.Join(" ", log));
    }

    /// <summary>
    /// The two options show in different ways: the Automater is in the scene in both cases and only
    /// its flag changes, while an AutoPlayer exists only when asked for.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Each_driver_has_its_own_launch_option(bool autoplay, bool automater)
    {
        using var host = Create(new GameLaunchOptions { World = "Monsoon", LevelNumber = 1, Autoplay = autoplay, Automater = automater });
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 }, 60));
        Assert.Equal(automater, EngineObject.FindFirstObjectByType<Automater>()!.startAutomater);
        Assert.Equal(autoplay, EngineObject.FindFirstObjectByType<AutoPlayer>() is not null);
    }

    [Theory]
    [InlineData(World.Monsoon, 1)]
    [InlineData(World.Monsoon, 8)]
    [InlineData(World.Desert, 1)]
    [InlineData(World.Ice, 1)]
    public void Left_to_itself_the_driver_plays_a_level_to_the_finish(World world, int level)
    {
        using var host = Create(new GameLaunchOptions { World = world.ToString(), LevelNumber = level, Automater = true });
        host.Boot(SceneNames.Startup);
        // The 6000 frames bound a run that gets stuck, and the message then names the block it
        // stopped at.
        Assert.True(host.RunUntil(() => UIManager.Instance?.winPanelScreen is { ActiveSelf: true }, 6000),
            $"stopped at block {Player.Instance?.currentPlatformIndex}");
    }

    private static Automater Driver(bool on)
    {
        var driver = EngineObject.FindFirstObjectByType<Automater>()!;
        driver.startAutomater = on;
        return driver;
    }

    /// <summary>Each press and release as the controller sees it: L+ / L- / R+ / R-.</summary>
    private static List<string> Spy()
    {
        // A dispatch carries no arguments and comes for presses and releases alike, so the handler
        // compares the button flags with those it saw last and logs only what changed. It starts
        // from both buttons up, and logs left before right when both change in one dispatch.
        var log = new List<string>();
        var (left, right) = (false, false);
        Controller.onButtonDown += () =>
        {
            var c = Controller;
            if (c.isLeftButtonPressed != left)
            {
                log.Add(c.isLeftButtonPressed ? "L+" : "L-");
            }

            if (c.isRightButtonPressed != right)
            {
                log.Add(c.isRightButtonPressed ? "R+" : "R-");
            }

            (left, right) = (c.isLeftButtonPressed, c.isRightButtonPressed);
        };
        return log;
    }
}
