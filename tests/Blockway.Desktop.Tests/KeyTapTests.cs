using Blockway.Engine;
using Blockway.Game;
using Blockway.Game.Tests;
using Blockway.Raylib.Input;
using Raylib_cs;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Desktop.Tests;

/// <summary>
/// The window's keys as the input bridge reads them once a frame, on a scripted keyboard that
/// behaves as raylib's does: a key's state is what the last event poll left, and every press since
/// then waits in a queue. A key pressed and let go between two frames is up by the time the frame
/// reads it; it still counts as one press, for every action the game binds. No window is needed.
/// </summary>
public class KeyTapTests
{
    private sealed class ScriptedKeys : IInputDevices
    {
        private readonly HashSet<KeyboardKey> _down = new();
        private readonly Queue<KeyboardKey> _pressed = new();

        public void Press(KeyboardKey key)
        {
            if (_down.Add(key))
            {
                _pressed.Enqueue(key);
            }
        }

        public void Release(KeyboardKey key) => _down.Remove(key);

        /// <summary>Down and up again before the next frame reads the keys.</summary>
        public void Tap(KeyboardKey key)
        {
            Press(key);
            Release(key);
        }

        public bool IsKeyDown(KeyboardKey key) => _down.Contains(key);

        public KeyboardKey NextPressedKey() => _pressed.TryDequeue(out var key) ? key : KeyboardKey.Null;

        public void ReadGamepad(bool[] held)
        {
        }
    }

    private sealed class Window(HeadlessHost host)
    {
        public ScriptedKeys Keys { get; } = new();

        public InputBridge Bridge { get; private set; } = null!;

        public Window Open()
        {
            Bridge = new InputBridge(Keys);
            return this;
        }

        /// <summary>One frame of the window: the bridge reads the keys, then the game steps.</summary>
        public void Frame()
        {
            Bridge.ReadKeys(host.Engine.Input);
            host.Frame();
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Frame();
            }
        }
    }

    private static PlatformMovement Controller => PlatformMovement.Instance!;

    public static TheoryData<KeyboardKey, int> LaneTaps => new()
    {
        // key, the lane of a block two lanes out after one tap (it starts at the other side's 2)
        { KeyboardKey.Right, 1 }, { KeyboardKey.D, 1 },
        { KeyboardKey.Left, -1 }, { KeyboardKey.A, -1 },
    };

    [Theory]
    [MemberData(nameof(LaneTaps))]
    public void A_lane_key_tapped_inside_one_frame_moves_the_block_one_lane(KeyboardKey key, int lane)
    {
        using var host = StartBench();
        Generate(Piece(0, 0, lane * 2, 0, 0, 0, 0, 0, 0));
        var window = new Window(host).Open();
        window.Frame();
        var block = Controller.platforms[1];
        window.Keys.Tap(key);
        window.Frames(10);
        Assert.Equal(lane, block.currentPos);
        Assert.False(Controller.isLeftButtonPressed || Controller.isRightButtonPressed, "the tapped control stayed held");
    }

    [Theory]
    [InlineData(KeyboardKey.Down)]
    [InlineData(KeyboardKey.S)]
    public void A_drop_key_tapped_inside_one_frame_drops_the_lifted_block(KeyboardKey key)
    {
        using var host = StartBench();
        Generate(Piece(1));
        var window = new Window(host).Open();
        window.Frame();
        Assert.True(Controller.platforms[2].isUpperBlock);
        window.Keys.Tap(key);
        window.Frame();
        Assert.False(Controller.platforms[2].isUpperBlock);
    }

    [Theory]
    [InlineData(KeyboardKey.Up)]
    [InlineData(KeyboardKey.W)]
    [InlineData(KeyboardKey.Space)]
    public void A_jump_key_tapped_inside_one_frame_jumps_in_a_jump_zone(KeyboardKey key)
    {
        using var host = StartBench();
        Generate(Piece(0));
        var window = new Window(host).Open();
        window.Frame();
        Player.Instance!.JumpingAllowed = true;
        window.Keys.Tap(key);
        window.Frame();
        Assert.True(Player.Instance.IsJumping);
    }

    [Fact]
    public void Escape_tapped_inside_one_frame_pauses_and_the_panel_s_keys_act_once_each()
    {
        using var host = StartLevel(World.Monsoon, 2);
        var window = new Window(host).Open();
        var hud = UIManager.Instance!;
        window.Frames(10);

        window.Keys.Tap(KeyboardKey.Escape);
        window.Frame();
        Assert.True(hud.PausePanel!.ActiveSelf, "a tap of Escape did not pause");
        Assert.Equal(0f, Time.TimeScale);
        window.Frames(10);
        Assert.Equal("ResumeButton", UiFocus.Current.Focused?.Name);

        // A tap of a menu key moves the focus one step; held over frames it still moves one.
        window.Keys.Tap(KeyboardKey.Down);
        window.Frames(10);
        Assert.Equal("ReplayButton", UiFocus.Current.Focused?.Name);
        window.Keys.Press(KeyboardKey.Up);
        window.Frames(10);
        window.Keys.Release(KeyboardKey.Up);
        window.Frames(10);
        Assert.Equal("ResumeButton", UiFocus.Current.Focused?.Name);

        // Enter tapped presses resume.
        window.Keys.Tap(KeyboardKey.Enter);
        window.Frame();
        Assert.False(hud.PausePanel.ActiveSelf, "a tap of Enter did not press resume");
        Assert.Equal(1f, Time.TimeScale);
        window.Frames(10);

        // Held across frames Escape pauses once; let go and pressed again between two frames, it resumes.
        window.Keys.Press(KeyboardKey.Escape);
        window.Frames(10);
        Assert.True(hud.PausePanel.ActiveSelf);
        window.Keys.Release(KeyboardKey.Escape);
        window.Keys.Press(KeyboardKey.Escape);
        window.Frame();
        Assert.False(hud.PausePanel.ActiveSelf, "a second press inside one frame was lost");
        window.Keys.Release(KeyboardKey.Escape);
        window.Frames(10);
        Assert.False(hud.PausePanel.ActiveSelf);
    }

    [Fact]
    public void F11_or_Alt_and_Enter_tapped_inside_one_frame_ask_for_the_full_screen_once()
    {
        using var host = StartBench();
        var window = new Window(host).Open();
        window.Frame();
        window.Keys.Tap(KeyboardKey.F11);
        window.Frame();
        Assert.True(window.Bridge.FullscreenRequested);
        window.Frame();
        Assert.False(window.Bridge.FullscreenRequested);

        window.Keys.Press(KeyboardKey.LeftAlt);
        window.Keys.Tap(KeyboardKey.Enter);
        window.Frame();
        Assert.True(window.Bridge.FullscreenRequested);
        window.Frame();
        Assert.False(window.Bridge.FullscreenRequested);
    }
}
