/*
 * Tests key bindings from the Controls page down to the store. Some tests click through the page
 * with OpenControls and Rebind, some call ControlBindings directly, and some write to the settings
 * store before the game boots to see how stored values are read. ControlBindings.Current is what
 * the game and its texts read, and ControlBindings.Defaults is what a reset or a bad stored value
 * goes back to. A rebinding yields a new set of bindings, or null with a reason when the key is
 * refused.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Menu.MenuKit;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Input;

/// <summary>The key and gamepad bindings: rebinding on the Controls page, what the game then reads, and what the store keeps.</summary>
public class BindingTests
{
    /// <summary>
    /// Looked up afresh on each use, since each test has its own host and page. It needs a scene
    /// that holds the page.
    /// </summary>
    private static ControlsPage Page => EngineObject.FindFirstObjectByType<ControlsPage>()!;

    private static string Message => Page.message!.Value;

    /// <summary>
    /// Works from the main menu and from the pause panel alike, as both lead to the settings and
    /// from there to the controls. The frames between the clicks let each card open before the next
    /// button is sought.
    /// </summary>
    private static void OpenControls(HeadlessHost host)
    {
        Click(host, "SettingsButton");
        host.Frames(3);
        Click(host, "ControlsButton");
        host.Frames(3);
        Assert.True(Page.IsOpen);
    }

    /// <summary>Chooses a binding on the page and presses <paramref name="key"/>, a person's beat apart.</summary>
    private static void Rebind(HeadlessHost host, string button, Key key)
    {
        Click(host, button);
        // The page must already be waiting when the key arrives, otherwise the tap would act as an
        // ordinary key.
        host.Frames(15);
        host.Tap(key);
        host.Frames(10);
    }

    [Fact]
    public void Keys_rebound_on_the_pause_panels_controls_page_steer_and_jump_and_the_old_keys_no_longer_do()
    {
        using var host = StartLevel(World.Monsoon, 2);
        host.Frames(10);
        host.Tap(Key.Escape);
        host.Frames(10);
        OpenControls(host);
        Rebind(host, "LeftKeyboard", Key.J);
        Assert.Equal("Left is now J.", Message);
        Rebind(host, "JumpKeyboard", Key.K);
        Rebind(host, "JoinGamepad", Key.GamepadRightTrigger);

        // Escape while a binding waits cancels the wait only: the page stays and the run stays paused.
        Click(host, "DropKeyboard");
        host.Frames(15);
        host.Tap(Key.Escape);
        host.Frames(10);
        Assert.True(Page.IsOpen);
        Assert.True(GameManager.Instance!.gamePaused);
        // Jump was stored as soon as it was bound, and the cancelled wait for Drop leaves that
        // value alone.
        Assert.Equal("K", StoredSettings.GetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard)));

        // Back out as a person would: Escape closes the page, then the settings, then the pause.
        foreach (var _ in new[] { "page", "settings", "pause" })
        {
            host.Tap(Key.Escape);
            host.Frames(10);
        }

        Assert.False(GameManager.Instance!.gamePaused);
        var controller = PlatformMovement.Instance!;
        // Reads the flag while the key is still down, two frames after the press, and returns it
        // only after the release and 20 more frames, so one check does not run into the next.
        bool Holds(Key key, Func<bool> flag)
        {
            host.KeyDown(key);
            host.Frames(2);
            var held = flag();
            host.KeyUp(key);
            host.Frames(20);
            return held;
        }

        Assert.True(Holds(Key.J, () => controller.isLeftButtonPressed));
        // Left has two default keys, Left Arrow and A. Binding J replaces the whole list, so both
        // of them must have stopped working.
        Assert.False(Holds(Key.A, () => controller.isLeftButtonPressed));
        Assert.False(Holds(Key.LeftArrow, () => controller.isLeftButtonPressed));
        // Joining counts as both sides held at once, so the one trigger has to set both flags.
        Assert.True(Holds(Key.GamepadRightTrigger, () => controller.isLeftButtonPressed && controller.isRightButtonPressed));

        // Jumping is switched on by hand so that Up Arrow failing to start a jump can only be due
        // to the binding.
        Walker.JumpingAllowed = true;
        host.Tap(Key.UpArrow);
        Assert.False(Walker.IsJumping);
        host.Tap(Key.K);
        Assert.True(Walker.IsJumping);
    }

    [Fact]
    public void Rebound_menu_keys_move_and_press_the_focus_and_the_arrows_Enter_and_Escape_keep_working()
    {
        using var host = StartMenu();
        OpenControls(host);
        Rebind(host, "MenuDownKeyboard", Key.S);
        Rebind(host, "MenuPressGamepad", Key.GamepadX);
        Click(host, "ControlsBack");
        host.Frames(5);
        // Closing the page hands the focus back to the button that opened it, which is the
        // starting point for the moves below.
        Assert.Equal("ControlsButton", UiFocus.Current.Focused?.Name);

        // On the settings card: S moves down (the first press shows the ring), Up Arrow still moves up.
        host.Tap(Key.UpArrow);
        host.Frames(5);
        host.Tap(Key.UpArrow);
        host.Frames(5);
        // Which button lies above does not matter; it only has to differ, so that S bringing the
        // focus back proves a move down.
        var above = UiFocus.Current.Focused?.Name;
        Assert.NotEqual("ControlsButton", above);
        host.Tap(Key.S);
        host.Frames(5);
        Assert.Equal("ControlsButton", UiFocus.Current.Focused?.Name);

        // The pad's A no longer presses; X does.
        host.Tap(Key.GamepadA);
        host.Frames(5);
        Assert.False(Page.IsOpen);
        host.Tap(Key.GamepadX);
        host.Frames(5);
        Assert.True(Page.IsOpen);
        host.Tap(Key.Escape);
        host.Frames(5);
        Assert.False(Page.IsOpen);
        host.Tap(Key.Enter);
        host.Frames(5);
        Assert.True(Page.IsOpen);
    }

    /// <summary>
    /// The rows cover the separate grounds for refusal: a key held by another action on the same
    /// device, a menu key that is fixed whatever the bindings, a key reserved for something else,
    /// and a key from the wrong device. The texts are compared whole, including the short key names
    /// such as LB.
    /// </summary>
    public static TheoryData<BindingAction, InputDevice, Key, string> Refused => new()
    {
        { BindingAction.Jump, InputDevice.Keyboard, Key.A, "A is already bound to Left" },
        { BindingAction.Left, InputDevice.Keyboard, Key.Space, "Space is already bound to Jump" },
        { BindingAction.Drop, InputDevice.Gamepad, Key.GamepadLeftShoulder, "LB is already bound to Join" },
        { BindingAction.Pause, InputDevice.Gamepad, Key.GamepadY, "Y is already bound to Jump" },
        { BindingAction.MenuUp, InputDevice.Keyboard, Key.DownArrow, "Down Arrow always does Menu down" },
        { BindingAction.MenuBack, InputDevice.Gamepad, Key.GamepadA, "A is already bound to Menu press" },
        { BindingAction.Jump, InputDevice.Keyboard, Key.Tab, "Tab moves through menus" },
        { BindingAction.Jump, InputDevice.Keyboard, Key.F11, "F11 is for the full screen" },
        { BindingAction.Jump, InputDevice.Gamepad, Key.K, "Press a gamepad button" },
        { BindingAction.Jump, InputDevice.Keyboard, Key.GamepadA, "Press a key on the keyboard" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_key_another_action_of_its_kind_holds_is_refused_naming_that_action(BindingAction action, InputDevice device, Key key, string why)
    {
        using var host = StartMenu();
        // A refusal returns null and gives its reason through the out parameter, without touching
        // the bindings it was asked on.
        Assert.Null(ControlBindings.Defaults.Rebind(action, device, key, out var refusal));
        Assert.Equal(why, refusal);
    }

    [Fact]
    public void On_the_page_a_refused_key_names_its_action_and_keeps_waiting_Escape_cancels_and_reset_restores_the_defaults()
    {
        using var host = StartMenu();
        OpenControls(host);
        Rebind(host, "JumpKeyboard", Key.D);
        // The page adds its own ending to the reason from Rebind, and Waiting keeps the action and
        // device until a key is accepted or the wait is cancelled.
        Assert.Equal("D is already bound to Right. Press another, or Escape to cancel.", Message);
        Assert.Equal((BindingAction.Jump, InputDevice.Keyboard), Page.Waiting);
        host.Tap(Key.Escape);
        host.Frames(5);
        Assert.Null(Page.Waiting);
        Assert.True(Page.IsOpen, "Escape cancels the wait, not the page");
        Assert.Equal(ControlBindings.Defaults, ControlBindings.Current);

        // A run's key and a menu key may be the same: they never act at once.
        Rebind(host, "MenuPressKeyboard", Key.D);
        Rebind(host, "DropKeyboard", Key.Alpha1);
        // The labels are indexed by the number of the action, so they must stay in the order of
        // BindingAction. The key Alpha1 is shown as 1.
        Assert.Equal("1", Page.keyboardLabels[(int)BindingAction.Drop]!.Value);
        Assert.NotEqual(ControlBindings.Defaults, ControlBindings.Current);
        Click(host, "ControlsReset");
        Assert.Equal(ControlBindings.Defaults, ControlBindings.Current);
        Assert.Equal("Down Arrow / S", Page.keyboardLabels[(int)BindingAction.Drop]!.Value);
        // Reset takes the stored entries away instead of writing the defaults into them.
        Assert.DoesNotContain(ControlBindings.Actions, a => StoredSettings.HasKey(ControlBindings.StoreKey(a, InputDevice.Keyboard)));
    }

    [Fact]
    public void A_rebinding_is_kept_for_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blockway-bindings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is saved and disposed before the second starts, so what the second
            // finds can only have come from the folder.
            using (var first = StartMenu(dataDirectory: folder))
            {
                OpenControls(first);
                Rebind(first, "PauseKeyboard", Key.P);
                Rebind(first, "PauseGamepad", Key.GamepadSelect);
                // Select is not accepted for Pause: the label still reads Start, and the second
                // start finds the default pad keys.
                Assert.Equal("Start", Page.gamepadLabels[(int)BindingAction.Pause]!.Value);
                StoredSettings.Save();
            }

            using var second = StartMenu(dataDirectory: folder);
            Assert.Equal([Key.P], ControlBindings.Current.Keys(BindingAction.Pause, InputDevice.Keyboard));
            Assert.Equal(ControlBindings.Defaults.Keys(BindingAction.Pause, InputDevice.Gamepad), ControlBindings.Current.Keys(BindingAction.Pause, InputDevice.Gamepad));
            Assert.DoesNotContain(second.LogLines, l => l.Contains("bad binding", StringComparison.Ordinal));
        }
        finally
        {
            // The second host is disposed at the end of the try block, before this runs, so the
            // folder is no longer in use when it is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row spoils only Jump's keyboard entry, and its first value names the case in a failure.
    /// A number needs a row because .NET's enum parsing accepts digits as a value. In the row with
    /// W and Escape one bad key spoils the whole entry, so W alone is not kept.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>> BadStored => new()
    {
        { "an unknown key", s => s.SetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), "Banana") },
        { "a number", s => s.SetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), "5") },
        { "nothing", s => s.SetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), "") },
        { "another type", s => s.SetInt(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), 3) },
        { "a pad button on the keyboard", s => s.SetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), "GamepadA") },
        { "a reserved key", s => s.SetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), "W,Escape") },
        { "a key Left holds", s => s.SetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), "A") },
    };

    [Theory]
    [MemberData(nameof(BadStored))]
    public void A_bad_stored_binding_falls_back_to_its_default_with_one_warning_and_the_others_are_kept(string what, Action<SettingsStore> spoil)
    {
        // The store is filled before the boot because the bindings are read from it as the game
        // starts. Drop's K is a good entry, there to show that a bad neighbour does not take it
        // down.
        using var host = StartMenu(beforeBoot: e =>
        {
            e.Settings.SetString(ControlBindings.StoreKey(BindingAction.Drop, InputDevice.Keyboard), "K");
            spoil(e.Settings);
        });
        var bindings = ControlBindings.Current;
        Assert.True(bindings.Keys(BindingAction.Jump, InputDevice.Keyboard).SequenceEqual(ControlBindings.Defaults.Keys(BindingAction.Jump, InputDevice.Keyboard)), what);
        Assert.Equal([Key.K], bindings.Keys(BindingAction.Drop, InputDevice.Keyboard));
        // When Jump's stored A meets the A that Left holds by default, Jump is the one to give way
        // and Left keeps both keys.
        Assert.Equal([Key.LeftArrow, Key.A], bindings.Keys(BindingAction.Left, InputDevice.Keyboard));
        Assert.Single(host.LogLines, l => l.Contains("bad binding", StringComparison.Ordinal) && l.Contains("KeyboardJump", StringComparison.Ordinal));
    }

    [Fact]
    public void Stored_bindings_that_clash_give_way_until_none_do()
    {
        // Jump's A and S clash with Drop's S, so Jump goes back to its default, whose Up Arrow then
        // clashes with Left's: Left goes back too.
        using var host = StartMenu(beforeBoot: e =>
        {
            e.Settings.SetString(ControlBindings.StoreKey(BindingAction.Left, InputDevice.Keyboard), "UpArrow");
            e.Settings.SetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), "A,S");
        });
        Assert.Equal(ControlBindings.Defaults, ControlBindings.Current);
        // One warning for each action that gave way, Jump and then Left. The second clash exists
        // only after Jump has its default back, so a single pass over the stored values would miss
        // it.
        Assert.Equal(2, host.LogLines.Count(l => l.Contains("bad binding", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_autoplay_presses_the_keys_as_bound()
    {
        // The four run keys are moved off their defaults before the boot, so the level can be won
        // only if the autoplay looks up the bound keys.
        using var host = Create(new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 3, Autoplay = true }, configure: e =>
        {
            e.Settings.SetString(ControlBindings.StoreKey(BindingAction.Left, InputDevice.Keyboard), "J");
            e.Settings.SetString(ControlBindings.StoreKey(BindingAction.Right, InputDevice.Keyboard), "L");
            e.Settings.SetString(ControlBindings.StoreKey(BindingAction.Drop, InputDevice.Keyboard), "K");
            e.Settings.SetString(ControlBindings.StoreKey(BindingAction.Jump, InputDevice.Keyboard), "I");
        });
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => Player.Instance is { IsFinished: true }, 9000), "Monsoon 3 was not won with the keys rebound");
    }

    [Fact]
    public void Texts_name_the_keys_as_bound_so_a_rebinding_shows_on_cards_and_hints()
    {
        var defaults = ControlBindings.Defaults;
        // A plain name lists the action's keys with slashes between them, a name ending in 1 gives
        // the first key, and one ending in Last gives the last. With Left on ← and A these give "←
        // / A", "←" and "A". Join on the keyboard is put together from the first keys of Left and
        // Right, so it changes when Left is rebound.
        Assert.Equal("press ← / A, drop with ↓ / S, jump with ↑ / W / Space, join: ← and → together (pad: X / LB / RB)",
            defaults.Fill("press {Left}, drop with {Drop}, jump with {Jump}, join: {Join} (pad: {PadJoin})"));
        Assert.Equal("no keys here", defaults.Fill("no keys here"));
        Assert.Equal("Keys: ← → slide, ↓ drops, ↑ jumps", defaults.Fill("Keys: {Left1} {Right1} slide, {Drop1} drops, {Jump1} jumps"));

        // The second call works on the result of the first, so both changes are in the final set
        // while the defaults stay as they were.
        var rebound = defaults.Rebind(BindingAction.Jump, InputDevice.Keyboard, Key.J, out _)!
            .Rebind(BindingAction.Left, InputDevice.Keyboard, Key.Q, out _)!;
        Assert.Equal("jump with J, left with Q, join: Q and → together", rebound.Fill("jump with {Jump}, left with {Left}, join: {Join}"));
        Assert.Equal("Q J", rebound.Fill("{Left1} {Jump1}"));

        // The clips' captions keep today's letters by default and follow a rebinding.
        Assert.Equal("TAP BOTH SIDES OR A + D, JUMP SPACE, DROP S", TutorialClips.CaptionText("TAP BOTH SIDES OR {LeftLast} + {RightLast}, JUMP {JumpLast}, DROP {DropLast}"));
        // With a single key bound, the first and the last are the same, so Q and J appear here as
        // they did above.
        Assert.Equal("Q, J", rebound.Fill("{LeftLast}, {JumpLast}"));
    }

    [Fact]
    public void A_clips_caption_follows_a_rebinding_made_while_the_game_runs()
    {
        using var host = StartMenu();
        const string Caption = "SWIPE UP OR PRESS {JumpLast}";
        Assert.Equal("SWIPE UP OR PRESS SPACE", TutorialClips.CaptionText(Caption));
        // Rebind only builds the new set; Change makes it current. The caption is filled in on
        // each call, so the same template then gives J without a restart.
        ControlBindings.Change(ControlBindings.Current.Rebind(BindingAction.Jump, InputDevice.Keyboard, Key.J, out _)!);
        Assert.Equal("SWIPE UP OR PRESS J", TutorialClips.CaptionText(Caption));
    }
}
