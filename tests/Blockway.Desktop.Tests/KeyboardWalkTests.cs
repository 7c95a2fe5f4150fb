/*
 * Drives the game's real window with xdotool and checks what the game makes of the presses. Each
 * test hands Play an iterator; Play opens the engine and window, boots a small start scene and
 * gives the iterator to a Person component, which steps it once per frame. The iterator watches
 * the game through its static instances, presses keys through XKeys and leaves results in locals
 * captured from the test, which asserts on them once Play returns. One yield is one frame. A run
 * ends at its frame limit or when the script calls Application.Quit.
 */
using System.Collections;
using System.Diagnostics;
using Blockway.Engine;
using Blockway.Game;
using Blockway.Game.Tests.Runner;
using Blockway.Raylib;
using Raylib_cs;

namespace Blockway.Desktop.Tests;

/// <summary>
/// The menus walked with the keyboard alone through the real window: key presses go to the X
/// server (xdotool) and reach the game through the window's own key events. The game runs on the
/// fixed step and each press is made from inside a frame and waited for until the window has it,
/// so every press lands on the next frame, however fast the machine is.
/// </summary>
[Collection("Window")]
public class KeyboardWalkTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";
    private const string NoXdotool = "xdotool is not installed; .ci/run installs it.";

    [SkippableFact]
    public void The_menu_with_the_keyboard_focus_on_a_level_button()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        Skip.IfNot(XKeys.Available, NoXdotool);
        var dir = GameProcess.OutputFolder("keys-menu-focus");
        var shot = Path.Combine(dir, "menu-focus.png");
        string? focused = null;
        // The unlocked level is stored before the first scene boots, so the menu is built with it.
        // After the menu appears the script needs at most 40 + 4 × 18 = 112 frames; the rest of
        // the 200 covers the start-up and the wait for the picture.
        Play(dir, shot, frames: 200, before: e => e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 6), script: Script);
        Assert.Equal("MonsoonLevel3", focused);
        Assert.True(File.Exists(shot));

        IEnumerator Script(XKeys keys)
        {
            while (SceneManager.ActiveScene.Name != SceneNames.MainMenu)
            {
                yield return null;
            }

            foreach (var _ in Wait(40))
            {
                yield return null;
            }

            // Right until the third level has the ring; while the ring is hidden (the pointer moved
            // as the window came up) the first press only shows it.
            for (var i = 0; i < 4 && !(UiFocus.Current.RingVisible && UiFocus.Current.Focused?.Name == "MonsoonLevel3"); i++)
            {
                // The focus is judged again only after the 18 frames below, once this press has
                // been let go and acted on. After four presses the loop gives up and the name
                // check in the test reports where the focus stood.
                keys.Tap(Key.RightArrow);
                foreach (var _ in Wait(18))
                {
                    yield return null;
                }
            }

            // A hidden ring gets its own text, so a failure tells it apart from a ring on the
            // wrong button.
            focused = UiFocus.Current.RingVisible ? UiFocus.Current.Focused?.Name : "no ring";
            // Holds the menu as it is until the frame limit ends the run, so the screenshot shows
            // the focus reached above.
            while (true)
            {
                yield return null;
            }
        }
    }

    [SkippableFact]
    public void Keys_alone_walk_from_the_main_menu_to_a_won_first_monsoon_level_and_back()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        Skip.IfNot(XKeys.Available, NoXdotool);
        var dir = GameProcess.OutputFolder("keys-walk");
        var seen = new List<string>();
        var won = false;
        var backInMenu = false;
        // The 20000 frames are a ceiling for a run that hangs in one of the unbounded waits; the
        // script normally ends the run itself with Application.Quit.
        Play(dir, null, frames: 20000, before: null, script: Script);
        Assert.True(won, "the level was not won: " + string.Join(", ", seen));
        Assert.True(backInMenu, "the menu did not come back: " + string.Join(", ", seen));
        // The names in order: the menu's focus at the start, the win panel's as it opens, after
        // Down, after Right, and the menu's again on return. The third and fourth show that the
        // arrows moved the focus, not just that Enter worked.
        Assert.Equal(["MonsoonLevel1", "NextButton", "ReplayButton", "MenuButton", "MonsoonLevel1"], seen);

        IEnumerator Script(XKeys keys)
        {
            while (SceneManager.ActiveScene.Name != SceneNames.MainMenu)
            {
                yield return null;
            }

            foreach (var _ in Wait(40))
            {
                yield return null;
            }

            // Where the ring is hidden (the pointer moved as the window came up) a first key shows it.
            if (!UiFocus.Current.RingVisible)
            {
                keys.Tap(Key.RightArrow);
                foreach (var _ in Wait(18))
                {
                    yield return null;
                }
            }

            seen.Add(UiFocus.Current.Focused?.Name ?? "none");
            keys.Tap(Key.Enter);
            // The pattern also holds off while Instance is null, so this waits for the generator
            // to exist and for a level to be set in it. If 600 frames pass without a player, the
            // pilot loop below ends at once and the test fails as not won.
            for (var i = 0; i < 600 && LevelGenerator.Instance is not { currentLevel: > 0 }; i++)
            {
                yield return null;
            }

            // The pilot is handed Send, not Tap, so it decides itself when a key goes down and
            // when it comes up.
            var pilot = new LevelPilot(GameEngine.Current, keys.Send);
            for (var i = 0; i < 9000 && Player.Instance is { HasStopped: false }; i++)
            {
                pilot.Step();
                yield return null;
            }

            // A missing player counts as not won, as does a run that stopped without finishing.
            won = Player.Instance is { IsFinished: true };
            // The pilot may still hold a key when the run stops, and a held key would carry on
            // into the win panel.
            keys.ReleaseAll();
            if (!won)
            {
                // Without a win the panel awaited below would not come, and the script would idle
                // until the frame limit.
                Application.Quit();
                yield break;
            }

            while (UIManager.Instance?.winPanelScreen is not { ActiveSelf: true })
            {
                yield return null;
            }

            // A person takes in the stars, then goes down to the menu button.
            foreach (var _ in Wait(60))
            {
                yield return null;
            }

            // Read before any arrow is pressed, to record which button the panel focuses by
            // itself.
            seen.Add(UiFocus.Current.Focused?.Name ?? "none");
            foreach (var key in new[] { Key.DownArrow, Key.RightArrow })
            {
                keys.Tap(key);
                foreach (var _ in Wait(18))
                {
                    yield return null;
                }

                seen.Add(UiFocus.Current.Focused?.Name ?? "none");
            }

            keys.Tap(Key.Enter);
            while (SceneManager.ActiveScene.Name != SceneNames.MainMenu)
            {
                yield return null;
            }

            foreach (var _ in Wait(30))
            {
                yield return null;
            }

            seen.Add(UiFocus.Current.Focused?.Name ?? "none");
            // Winning level 1 must have stored level 2 as unlocked. The default of 0 makes a
            // missing entry fail. This line is reached only once the main menu is active, so
            // backInMenu covers the return as well.
            backInMenu = StoredSettings.GetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 0) == 2;
            Application.Quit();
        }
    }

    [SkippableFact]
    public void Escape_pressed_and_let_go_inside_one_frame_with_right_held_pauses_the_run()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        Skip.IfNot(XKeys.Available, NoXdotool);
        var dir = GameProcess.OutputFolder("keys-pause-tap");
        var shot = Path.Combine(dir, "pause-tap.png");
        // Stays null until one tap has landed inside a single frame; Assert.True fails on null as
        // well as on false, so a run without such a tap does not pass.
        bool? paused = null;
        var splits = 0;
        Play(dir, shot, frames: 400, before: null, script: Script, launch: new GameLaunchOptions { Mute = true, World = nameof(World.Monsoon), LevelNumber = 2 });
        Assert.True(paused, $"a tap of Escape inside one frame did not pause ({splits} taps spread over two frames first)");
        Assert.True(File.Exists(shot));

        IEnumerator Script(XKeys keys)
        {
            // Both are needed: the level must be set up, and the UIManager is kept in hud below.
            while (LevelGenerator.Instance is not { currentLevel: > 0 } || UIManager.Instance is null)
            {
                yield return null;
            }

            foreach (var _ in Wait(60))
            {
                yield return null;
            }

            var hud = UIManager.Instance;
            // Sent rather than tapped, so Right stays down through the attempts until it is
            // released after the loop.
            keys.Send(Key.RightArrow, true);
            foreach (var _ in Wait(6))
            {
                yield return null;
            }

            // The X server gets the press and the release back to back while this frame runs, so
            // the window's next event poll takes both. Should they straddle two polls after all
            // (the key seen held on a frame), that was an ordinary press: close and tap again.
            for (var attempt = 0; attempt < 20 && paused is null; attempt++)
            {
                keys.Flick(Key.Escape);
                var seenHeld = false;
                var opened = false;
                // Each check comes after its yield, so it sees a frame that ran after the flick.
                // Both flags gather over six frames: one frame with Escape held marks the tap as
                // split, and one frame with the panel open is enough for opened.
                foreach (var _ in Wait(6))
                {
                    yield return null;
                    seenHeld |= Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Escape);
                    opened |= hud.PausePanel!.ActiveSelf;
                }

                if (!seenHeld)
                {
                    // Escape was not seen held on any of the six frames, so this attempt decides
                    // the test, whichever way it went.
                    paused = opened;
                    break;
                }

                splits++;
                // A split tap may have opened the panel like any ordinary press; it is closed
                // first so that the next attempt starts from a running game.
                if (hud.PausePanel!.ActiveSelf)
                {
                    keys.Tap(Key.Escape);
                    foreach (var _ in Wait(18))
                    {
                        yield return null;
                    }
                }
            }

            keys.Send(Key.RightArrow, false);
            while (true)
            {
                yield return null;
            }
        }
    }

    [SkippableFact]
    public void The_controls_page_after_jump_is_rebound_to_J()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        Skip.IfNot(XKeys.Available, NoXdotool);
        var dir = GameProcess.OutputFolder("keys-controls-page");
        var shot = Path.Combine(dir, "controls-page.png");
        string? said = null;
        IReadOnlyList<Key>? jump = null;
        Play(dir, shot, frames: 400, before: null, script: Script);
        Assert.Equal("Jump is now J.", said);
        Assert.Equal([Key.J], jump);
        Assert.True(File.Exists(shot));

        IEnumerator Script(XKeys keys)
        {
            while (SceneManager.ActiveScene.Name != SceneNames.MainMenu)
            {
                yield return null;
            }

            foreach (var _ in Wait(40))
            {
                yield return null;
            }

            // RebindJump's steps are passed on one by one, because Person only advances this outer
            // iterator.
            foreach (var step in RebindJump(keys))
            {
                yield return step;
            }

            // The message is read from the page while it is still open; no page leaves said null
            // and fails the comparison.
            said = EngineObject.FindFirstObjectByType<ControlsPage>()?.message?.Value;
            jump = ControlBindings.Current.Keys(BindingAction.Jump, InputDevice.Keyboard);
            while (true)
            {
                yield return null;
            }
        }
    }

    [SkippableFact]
    public void Jump_rebound_to_J_on_the_pause_panel_jumps_through_a_desert_level_won_with_the_keys()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        Skip.IfNot(XKeys.Available, NoXdotool);
        var dir = GameProcess.OutputFolder("keys-rebound-jump");
        var won = false;
        var jumps = 0;
        List<string>? actions = null;
        Play(dir, null, frames: 20000, before: null, script: Script, launch: new GameLaunchOptions { Mute = true, World = nameof(World.Desert), LevelNumber = 3 });
        Assert.True(won, "the level was not won: " + string.Join(", ", actions ?? []));
        // The pilot's action list shows that a jump was asked for; the jump count below shows that
        // the runner did it, which takes the rebound key reaching the game.
        Assert.Contains("jump", actions!);
        Assert.True(jumps > 0, "the runner never jumped");

        IEnumerator Script(XKeys keys)
        {
            for (var i = 0; i < 600 && LevelGenerator.Instance is not { currentLevel: > 0 }; i++)
            {
                yield return null;
            }

            foreach (var _ in Wait(30))
            {
                yield return null;
            }

            // Opens the pause panel, whose settings button has the name RebindJump looks for, so
            // the same walk serves here and in the main menu.
            keys.Tap(Key.Escape);
            foreach (var _ in Wait(18))
            {
                yield return null;
            }

            foreach (var step in RebindJump(keys))
            {
                yield return step;
            }

            // The page, the settings, the pause: a press each.
            for (var i = 0; i < 3; i++)
            {
                // Each Escape must be let go and handled before the next, as it closes only the
                // topmost page.
                keys.Tap(Key.Escape);
                foreach (var _ in Wait(18))
                {
                    yield return null;
                }
            }

            var pilot = new LevelPilot(GameEngine.Current, keys.Send);
            var wasJumping = false;
            for (var i = 0; i < 9000 && Player.Instance is { HasStopped: false }; i++)
            {
                pilot.Step();
                var jumping = Player.Instance is { IsJumping: true };
                // Counts the frame on which IsJumping turns true, not each frame in the air:
                // false, true, true, false adds 1.
                jumps += jumping && !wasJumping ? 1 : 0;
                wasJumping = jumping;
                yield return null;
            }

            won = Player.Instance is { IsFinished: true };
            actions = pilot.Actions;
            keys.ReleaseAll();
            Application.Quit();
        }
    }

    [SkippableFact]
    public void A_window_size_chosen_in_the_settings_resizes_the_window_at_once_and_is_stored()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        Skip.IfNot(XKeys.Available, NoXdotool);
        var dir = GameProcess.OutputFolder("keys-window-size");
        var shot = Path.Combine(dir, "settings-landscape.png");
        var sizes = new List<string>();
        string? stored = null;
        // Play opens the window at 540x960, so the first Enter leaves the size as it was and the
        // second is the one that must change it.
        Play(dir, shot, frames: 400, before: null, script: Script);
        // Under a 1280x1024 screen 720x1280 does not fit, so the second choice is the landscape one.
        Assert.Equal(["540x960", "1280x720"], sizes);
        Assert.Equal("1280x720", stored);

        IEnumerator Script(XKeys keys)
        {
            while (SceneManager.ActiveScene.Name != SceneNames.MainMenu)
            {
                yield return null;
            }

            foreach (var _ in Wait(40))
            {
                yield return null;
            }

            // Focus is set directly to skip the arrow walk, which other tests cover; the choice
            // itself still goes through a real Enter.
            Assert.True(UiFocus.Current.SetFocus(GameObject.Find("SettingsButton")));
            keys.Tap(Key.Enter);
            foreach (var _ in Wait(18))
            {
                yield return null;
            }

            Assert.True(UiFocus.Current.SetFocus(GameObject.Find("WindowSizeButton")));
            for (var i = 0; i < 2; i++)
            {
                keys.Tap(Key.Enter);
                foreach (var _ in Wait(30))
                {
                    yield return null;
                }

                // Asks the window for its size, not the settings, so a choice that was only stored
                // would fail here. The 30 frames before it give the resize time to arrive.
                sizes.Add($"{Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}");
            }

            stored = StoredSettings.GetString(GameSettings.WindowSizeKey);
            while (true)
            {
                yield return null;
            }
        }
    }

    /// <summary>Settings, Controls, Jump's keyboard binding, then J: each chosen with Enter.</summary>
    private static IEnumerable<object?> RebindJump(XKeys keys)
    {
        // The order matters: each button is on the page that the one before it opens, and the last
        // puts the page in wait for a key.
        foreach (var name in new[] { "SettingsButton", "ControlsButton", "JumpKeyboard" })
        {
            var target = GameObject.Find(name);
            Assert.True(UiFocus.Current.SetFocus(target), $"{name} could not take the focus");
            keys.Tap(Key.Enter);
            foreach (var _ in Wait(18))
            {
                yield return null;
            }
        }

        // Now the page is waiting, J is taken as the new binding. The frames after it let the page
        // finish before the caller reads or closes it.
        keys.Tap(Key.J);
        foreach (var _ in Wait(18))
        {
            yield return null;
        }
    }

    /// <summary>
    /// Counts frames only if the caller yields once per item. Person ignores what a script yields,
    /// so yielding this sequence itself would pass a single frame.
    /// </summary>
    private static IEnumerable<int> Wait(int frames) => Enumerable.Range(0, frames);

    /// <summary>Runs the game in a window on the fixed step, with a script stepped at the end of every frame.</summary>
    private static void Play(string dir, string? shot, int frames, Action<GameEngine>? before, Func<XKeys, IEnumerator> script,
        GameLaunchOptions? launch = null)
    {
        // Scripts run inside a component's LateUpdate, so their failed asserts are component
        // exceptions and have to be rethrown to fail the test. The size matches the window's
        // below.
        using var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = Path.Combine(dir, "data"),
            Seed = 3,
            RethrowComponentExceptions = true,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        GameSetup.Register(engine, launch ?? new GameLaunchOptions { Mute = true });
        // Runs after the game is registered and before anything boots, the place to store settings
        // that the first scene should find.
        before?.Invoke(engine);
        var keys = new XKeys();
        // Calling script(keys) only creates the iterator; its body starts at Person's first
        // LateUpdate. Keys and Script are set after AddComponent returns, hence the null checks
        // there.
        engine.Scenes.Register("KeysStart", _ =>
        {
            var person = new GameObject("Person").AddComponent<Person>();
            person.Keys = keys;
            person.Script = script(keys);
        });
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = 540, Height = 960, Frames = frames, ScreenshotPath = shot, FixedStep = true, Audio = false, Shadows = ShadowMode.Off,
        });
        Assert.True(host.Open(out var error), error);
        // Needs the open window, and comes before the boot so that the script's first press
        // already has somewhere to go.
        keys.FocusWindow();
        engine.Boot("KeysStart");
        try
        {
            host.Run();
        }
        finally
        {
            // Keys pressed on the X server outlive the game, so they are let go even when a script
            // throws, or the next test would start with them held. The window is still open here,
            // which Send needs to see them go up.
            keys.ReleaseAll();
            File.WriteAllLines(Path.Combine(dir, "log.txt"), engine.Log.Lines);
        }

        // Reached only when the run did not throw. The log is searched after the shutdown, so
        // errors logged while closing count too.
        engine.Shutdown();
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
    }

    /// <summary>Leads the start-up chain in, and steps the script after every frame's updates.</summary>
    private sealed class Person : Component
    {
        public IEnumerator? Script { get; set; }

        public XKeys? Keys { get; set; }

        /// <summary>
        /// The script must outlive each scene change from start-up to menu to level; destroyed with
        /// its first scene, it would stop there.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(GameObject);

        protected override void Start() => SceneManager.LoadScene(SceneNames.Startup);

        protected override void LateUpdate()
        {
            // Tick goes before the script: a key tapped in frame 10 is held through frame 11's
            // updates and let go at the end of frame 11. The other way round it would go up in the
            // frame it was pressed.
            Keys?.Tick();
            Script?.MoveNext();
        }
    }

    /// <summary>Keys pressed on the X server's keyboard, each waited for until the game's window has it.</summary>
    private sealed class XKeys
    {
        /// <summary>
        /// The keys this class holds down on the X server. Send keeps it, and ReleaseAll empties it
        /// through Send.
        /// </summary>
        private readonly HashSet<Key> _down = new();
        private readonly List<Key> _tapped = new();

        public static bool Available { get; } = Find() is not null;

        /// <summary>
        /// Gives the first xdotool found along PATH, or null. Run relies on a result, so tests
        /// check Available first.
        /// </summary>
        private static string? Find() =>
            (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

        public void FocusWindow()
        {
            // The game runs inside the test process, so its window is found by this process's own
            // id. xdotool prints one window id per line.
            var ids = Run("search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n',
                StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.NotEmpty(ids);
            Run("windowfocus", "--sync", ids[^1]);
            // xdotool's own wait is not enough: the window must have handled the focus event too,
            // or early presses could be missed.
            Until(() => Raylib_cs.Raylib.IsWindowFocused(), "the window did not take the keyboard focus");
        }

        /// <summary>Down now, up at the next frame's end, so the game sees the key held for one frame.</summary>
        public void Tap(Key key)
        {
            Send(key, true);
            _tapped.Add(key);
        }

        /// <summary>Down and up at once, from inside a frame: both reach the window at its next event poll.</summary>
        public void Flick(Key key)
        {
            // Goes past Send and its wait on purpose: Until polls events, and a poll between press
            // and release would split the tap. The key is up again afterwards, so _down need not
            // know of it.
            Run("key", "--delay", "0", Name(key));
            // The server's events for the game come while the frame still runs.
            Thread.Sleep(100);
        }

        /// <summary>Lets go of the keys tapped a frame ago.</summary>
        public void Tick()
        {
            foreach (var key in _tapped)
            {
                Send(key, false);
            }

            _tapped.Clear();
        }

        public void Send(Key key, bool down)
        {
            // Add and Remove return false when nothing changes, so a repeated request ends here:
            // holding Right over 100 frames starts xdotool once, not 100 times. It also stops a
            // wait for a change that would not come.
            if (down ? !_down.Add(key) : !_down.Remove(key))
            {
                return;
            }

            Run(down ? "keydown" : "keyup", Name(key));
            var native = Native(key);
            Until(() => Raylib_cs.Raylib.IsKeyDown(native) == down, $"the window did not see {key} go {(down ? "down" : "up")}");
        }

        public void ReleaseAll()
        {
            // Loops over a copy, as Send takes each key out of _down.
            foreach (var key in _down.ToArray())
            {
                Send(key, false);
            }
        }

        /// <summary>Pumps the window's events until the condition holds; the bound only stops a hang.</summary>
        private static void Until(Func<bool> condition, string failure)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                // The game's frame is halted inside the script, so no one else polls; without this
                // call the key state would not change and the wait would run out.
                Raylib_cs.Raylib.PollInputEvents();
                if (condition())
                {
                    return;
                }

                Thread.Sleep(1);
            }

            Assert.Fail(failure);
        }

        private static string Run(params string[] args)
        {
            // Arguments go in as a list with no shell between, so they need no quoting. The exit
            // code is not read; FocusWindow and Send notice a failed call by its effect, as no
            // window ids or a wait that runs out.
            var psi = new ProcessStartInfo(Find()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            using var process = Process.Start(psi)!;
            // Reads to the end before waiting: a child blocked on a full pipe would not exit.
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return output;
        }

        /// <summary>
        /// X key names for xdotool. Letters are counted from A and stay lower case, as a capital
        /// would bring Shift with it: J is 9 after A, so 'a' + 9 gives "j".
        /// </summary>
        private static string Name(Key key) => key switch
        {
            Key.LeftArrow => "Left",
            Key.RightArrow => "Right",
            Key.UpArrow => "Up",
            Key.DownArrow => "Down",
            Key.Enter => "Return",
            Key.Space => "space",
            Key.Escape => "Escape",
            Key.Tab => "Tab",
            >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
            _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no X key name"),
        };

        /// <summary>
        /// The same keys as window key codes, for checking that a press arrived. A key added to
        /// Name must be added here too, since Send uses both.
        /// </summary>
        private static KeyboardKey Native(Key key) => key switch
        {
            Key.LeftArrow => KeyboardKey.Left,
            Key.RightArrow => KeyboardKey.Right,
            Key.UpArrow => KeyboardKey.Up,
            Key.DownArrow => KeyboardKey.Down,
            Key.Enter => KeyboardKey.Enter,
            Key.Space => KeyboardKey.Space,
            Key.Escape => KeyboardKey.Escape,
            Key.Tab => KeyboardKey.Tab,
            >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
            _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no window key"),
        };
    }
}
