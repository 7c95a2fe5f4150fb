/*
 * Starts the whole game with prepared balances and owned runners, steers it to the customisation
 * view and saves a screenshot. The engine boots a small scene holding only a Director, which
 * outlives the load of the real start-up scene and calls the test's script with a frame number on
 * each update. The script opens the view, then picks the runner, and the host stops at its frame
 * limit. Only after shutdown are the lock state and the saved picture checked.
 */
using Blockway.Engine;
using Blockway.Game;
using Blockway.Raylib;
using StbImageSharp;

namespace Blockway.Desktop.Tests;

/// <summary>
/// Pictures of the customisation view drawn by the real backend, for a person to look at (kept in
/// the test output's "desktop-runs" folder): the free runner, locked ones the balances pay for or
/// fall short of, an owned one, and the debug speeds in a wide window.
/// </summary>
[Collection("Window")]
public class CustomisationShotTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    /// <summary>Picture name, character on show, window size, debug sliders; runners 7 and 11 are owned.</summary>
    public static TheoryData<string, int, int, int, bool> Views => new()
    {
        { "sunny", 0, 540, 960, false },
        { "bolt-locked", 1, 540, 960, false },
        { "mochi-locked", 2, 540, 960, false },
        { "pip-locked", 3, 540, 960, false },
        { "maple-locked", 5, 540, 960, false },
        { "pebble-locked", 6, 540, 960, false },
        { "gizmo-owned", 7, 540, 960, false },
        { "lance-owned", 11, 540, 960, false },
        { "ember-locked", 14, 540, 960, false },
        { "nova-debug-wide", 4, 1200, 800, true },
    };

    /// <summary>
    /// Used twice: to store the owned flags before the game boots, and to work out which runners
    /// should be locked at the end.
    /// </summary>
    private static readonly int[] s_owned = [7, 11];

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void The_customisation_view(string name, int shown, int width, int height, bool debug)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var dir = GameProcess.OutputFolder("customisation-" + name);
        var shot = Path.Combine(dir, name + ".png");
        // Filled in by the script while the game runs, and read after the engine is gone.
        CharacterUnlockMechanism? entry = null;
        using (var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = Path.Combine(dir, "data"),
            Seed = 3,
            RethrowComponentExceptions = true,
            ScreenWidth = width,
            ScreenHeight = height,
        }))
        {
            GameSetup.Register(engine, new GameLaunchOptions { Mute = true, DebugSpeedSliders = debug });
            // Balances and owned flags are stored before Boot, so the menu finds them when it
            // loads.
            engine.Settings.SetInt(PlayerPrefsConstants.COINS, 260);
            engine.Settings.SetInt(PlayerPrefsConstants.GEMS, 12);
            foreach (var owned in s_owned)
            {
                engine.Settings.SetInt(CharacterUnlockMechanism.FlagKey(owned), 1);
            }

            engine.Scenes.Register("ShotStart", _ => new GameObject("Director").AddComponent<Director>().Script = frame =>
            {
                // Frames are counted from the Director's first update. By the 40th the start-up
                // chain must have reached the main menu, since the controller is used without a
                // null check.
                if (frame == 40)
                {
                    EngineObject.FindFirstObjectByType<MainMenuController>()!.TurnOnCustomization();
                }

                // Two frames after the view is turned on, so that its selector is there to be
                // found.
                if (frame == 42)
                {
                    var selector = EngineObject.FindFirstObjectByType<CharacterSelector>()!;
                    selector.Select(shown);
                    entry = selector.Entry(shown);
                }
            });
            // Of the 100 frames, more than 50 come after the runner is picked, which gives the
            // view time to settle. Fixed steps make that the same game time on any machine.
            using var host = new DesktopHost(engine, new DesktopHostOptions { Width = width, Height = height, Frames = 100, ScreenshotPath = shot, FixedStep = true });
            Assert.True(host.Open(out var error), error);
            engine.Boot("ShotStart");
            host.Run();
            engine.Shutdown();
            Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
        }

        // Locked means neither the free runner 0 nor an owned one: 5 must be locked, while 0 and 7
        // must not.
        Assert.Equal(shown > 0 && !s_owned.Contains(shown), entry is { isUnlocked: false });
        using var stream = File.OpenRead(shot);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            // Packs the three bytes of a pixel into one number, so the set counts distinct
            // colours. An empty view would have very few.
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
    }

    /// <summary>Leads the start-up chain in, and runs the test's steps on every frame after.</summary>
    private sealed class Director : Component
    {
        private int _frame;

        public Action<int>? Script { get; set; }

        /// <summary>
        /// Must come before Start loads the next scene, or that load would remove this object and
        /// the script with it.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(GameObject);

        protected override void Start() => SceneManager.LoadScene(SceneNames.Startup);

        /// <summary>
        /// Counts up before the call, so the script's first frame is 1; with no script set, the
        /// update only skips the call.
        /// </summary>
        protected override void Update() => Script?.Invoke(++_frame);
    }
}
