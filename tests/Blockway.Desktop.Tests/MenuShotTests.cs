/*
 * Draws menus, panels and a moment of play in a real window, saves one picture per case and checks
 * roughly what it shows. Each test calls Shoot, which runs the game for a fixed number of frames
 * with a Director component calling the test's script once per frame with a rising frame number.
 * The script opens pages or freezes time at chosen frames, and the picture is taken as the run
 * ends, so frame numbers and run length belong together. Picture then loads the file and offers a
 * colour count and a share of matching pixels.
 */
using System.Numerics;
using Blockway.Engine;
using Blockway.Game;
using Blockway.Raylib;
using StbImageSharp;

namespace Blockway.Desktop.Tests;

/// <summary>One window at a time: the menu pictures open their windows inside the test process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}

/// <summary>
/// Pictures of the main menu and of a pick-up, drawn by the real backend in a real window, for a
/// person to look at (they stay in the test output's "desktop-runs" folder).
/// </summary>
[Collection("Window")]
public class MenuShotTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    /// <summary>
    /// Picture name, world page, and whether progress is stored first. Page 0 is expected open in
    /// both states; pages 1 to 3 are expected locked without progress.
    /// </summary>
    public static TheoryData<string, int, bool> Pages => new()
    {
        { "monsoon-fresh", 0, false },
        { "desert-locked", 1, false },
        { "ice-locked", 2, false },
        { "monsoon-open", 0, true },
        { "desert-open", 1, true },
        { "ice-open", 2, true },
        { "lava-locked", 3, false },
        { "lava-open", 3, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Pages))]
    public void A_world_page(string name, int page, bool progressed)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var picture = Shoot(name, 60, engine =>
        {
            if (progressed)
            {
                engine.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 20);
                engine.Settings.SetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, 15);
                // The lava page gets more ice progress, 10, as it is expected to be open; the
                // other pages are drawn with 4.
                engine.Settings.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, page == 3 ? 10 : 4);
                engine.Settings.SetInt(PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL, 3);
                engine.Settings.SetInt(PlayerPrefsConstants.COINS, 1230);
                engine.Settings.SetInt(PlayerPrefsConstants.GEMS, 7);
            }

            // A static field, so it is set for each row, page 0 included; otherwise the page of
            // the row before would carry over.
            WorldChangerScript.worldChangeIndex = page;
        });

        // A blank or barely drawn frame has few colours; this catches it before the grid is
        // judged.
        Assert.True(picture.Colours > 200, $"only {picture.Colours} colours");

        // A world still locked shows its lock, a deep blue, over the whole grid.
        // A world still locked hides its grid under a deep blue lock; otherwise the card shows between the buttons.
        var paper = picture.Share(0.5f, 0.55f, 0.3f, c => c.R + c.G + c.B > 690);
        // Card colour means red, green and blue adding up to more than 690 of 765, an average
        // above 230. "ice-locked" must stay below 5 % of such pixels, while "monsoon-fresh", page
        // 0 without progress, must pass 20 % like the open pages. The gap between the limits
        // leaves room for small drawing changes.
        Assert.True(!progressed && page > 0 ? paper < 0.05f : paper > 0.2f, $"share of card colour in the grid: {paper}");
    }

    [SkippableFact]
    public void The_loading_bar_part_way()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var picture = Shoot("loading", 64, null, (frame, _) =>
        {
            // Loading starts about four frames before the 64-frame run ends, so the picture
            // catches the bar before it is done.
            if (frame == 60)
            {
                EngineObject.FindFirstObjectByType<ClickToLoadLevel>()!.LoadLevel();
            }
        });
        Assert.True(picture.Colours > 200, $"only {picture.Colours} colours");
    }

    [SkippableFact]
    public void A_letter_picked_up_on_the_way()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        TextCollectible? first = null;
        var takenAt = -1;
        var picture = Shoot("letter", 1500, null, (frame, _) =>
        {
            // Looks only until one is found, then keeps that object, so the check below follows a
            // single letter even after it is destroyed.
            first ??= EngineObject.FindFirstObjectByType<TextCollectible>();
            if (takenAt < 0 && first is { IsDestroyed: true })
            {
                // Recorded once, since takenAt is no longer negative afterwards; -1 means not
                // taken yet.
                takenAt = frame;
            }

            // A few frames into the burst, the game holds still for the picture.
            if (takenAt > 0 && frame == takenAt + 5)
            {
                // A letter taken on frame 300 stops time on frame 305, and the burst then stands
                // still through the rest of the 1500 frames until the picture.
                Time.TimeScale = 0f;
            }
        }, new GameLaunchOptions { World = "Monsoon", LevelNumber = 1, Autoplay = true, Mute = true });
        Assert.True(takenAt > 0, "the runner never reached the first letter");
        Assert.True(picture.Colours > 200, $"only {picture.Colours} colours");
    }

    [SkippableTheory]
    [InlineData("how-to-play-portrait", 0, 540, 960)]
    [InlineData("how-to-play-wide", 4, 1280, 720)]
    public void The_how_to_play_page(string name, int lesson, int width, int height)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        HowToPlayPage? page = null;

        // Opened on frame 40 and shot 1.5 s into the clip, with the move under way.
        var picture = Shoot(name, 130, null, (frame, _) =>
        {
            // The run ends 130 - 40 = 90 frames later, which at 60 steps a second is the 1.5 s.
            // Changing either number moves the moment shown.
            if (frame == 40)
            {
                page = EngineObject.FindFirstObjectByType<HowToPlayPage>()!;
                page.Open();
                page.Show(lesson);
            }
        }, width: width, height: height);
        // Checked on the page object kept by the script, after Shoot has closed the engine. A page
        // that was not reached is null and fails too.
        Assert.True(page is { IsOpen: true, videoPlayer.IsPlaying: true }, "the page is not playing its clip");
        Assert.True(picture.Colours > 200, $"only {picture.Colours} colours");
    }

    [SkippableTheory]
    [InlineData("settings-menu", false)]
    [InlineData("settings-pause", true)]
    public void The_settings_panel(string name, bool fromPause)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        SettingsPanel? panel = null;
        var launch = fromPause ? new GameLaunchOptions { Mute = true, World = "Monsoon", LevelNumber = 5 } : null;
        var picture = Shoot(name, 150, null, (frame, _) =>
        {
            // Pausing needs the level that the launch options start. The ten frames before the
            // settings open give the pause panel time to come up.
            if (frame == 100 && fromPause)
            {
                UIManager.Instance!.PauseButton();
            }

            if (frame == 110)
            {
                panel = EngineObject.FindFirstObjectByType<SettingsPanel>()!;
                panel.Open();
            }
        }, launch);
        Assert.True(panel is { IsOpen: true }, "the settings panel is not open");
        Assert.True(picture.Colours > 100, $"only {picture.Colours} colours");
    }

    /// <summary>
    /// Runs the game once and returns its picture. The script runs inside Director's Update, while
    /// before runs ahead of the boot and so can store settings for the first scene.
    /// </summary>
    internal static Picture Shoot(string name, int frames, Action<GameEngine>? before, Action<int, GameEngine>? script = null,
        GameLaunchOptions? launch = null, int width = 540, int height = 960)
    {
        var dir = GameProcess.OutputFolder("menu-" + name);
        var shot = Path.Combine(dir, name + ".png");
        using (var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = Path.Combine(dir, "data"),
            Seed = 3,
            RethrowComponentExceptions = true,
            ScreenWidth = width,
            ScreenHeight = height,
        }))
        {
            GameSetup.Register(engine, launch ?? new GameLaunchOptions { Mute = true });
            before?.Invoke(engine);
            // The start scene holds only the Director, which loads the real start-up scene. The
            // lambda passes the engine along with the frame number.
            engine.Scenes.Register("ShotStart", _ => new GameObject("Director").AddComponent<Director>().Script = f => script?.Invoke(f, engine));
            using var host = new DesktopHost(engine, new DesktopHostOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = shot, FixedStep = true });
            Assert.True(host.Open(out var error), error);
            engine.Boot("ShotStart");
            host.Run();
            engine.Shutdown();
            Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
        }

        // Loaded after the using block, when window and engine are closed. A picture that was not
        // written fails here, as the file cannot be opened.
        return Picture.Load(shot);
    }

    /// <summary>Leads the start-up chain in, and runs a test's steps on every frame after.</summary>
    private sealed class Director : Component
    {
        private int _frame;

        public Action<int>? Script { get; set; }

        /// <summary>
        /// Keeps the frame count and script going across scene changes; destroyed with the start
        /// scene, no step would run.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(GameObject);

        protected override void Start() => SceneManager.LoadScene(SceneNames.Startup);

        /// <summary>
        /// The count rises before the call, so the first frame a script sees is 1.
        /// </summary>
        protected override void Update() => Script?.Invoke(++_frame);
    }

    /// <summary>
    /// Rgb holds three bytes per pixel, row by row from the top, so its length is Width × Height ×
    /// 3.
    /// </summary>
    internal sealed record Picture(int Width, int Height, byte[] Rgb, int Colours)
    {
        public static Picture Load(string path)
        {
            using var stream = File.OpenRead(path);
            // Asking for three channels drops any alpha and fixes the step of 3 used here and in
            // Share.
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
            var colours = new HashSet<int>();
            for (var i = 0; i < image.Data.Length; i += 3)
            {
                // Packs a pixel into one number so that equal colours meet in the set: (255, 0,
                // 16) becomes 0xFF0010.
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            }

            return new Picture(image.Width, image.Height, image.Data, colours.Count);
        }

        /// <summary>Share of the pixels in a square around (x, y) (fractions, y down) that pass the test.</summary>
        public float Share(float x, float y, float size, Func<(int R, int G, int B), bool> test)
        {
            // The square is one in fractions, not pixels: (0.5, 0.55) with size 0.3 on 540x960
            // covers about x 189 to 351 and y 384 to 672. Nothing is clamped, so the caller must
            // keep the area inside the picture.
            int x0 = (int)((x - size / 2f) * Width), x1 = (int)((x + size / 2f) * Width);
            int y0 = (int)((y - size / 2f) * Height), y1 = (int)((y + size / 2f) * Height);
            var hits = 0;
            var all = 0;
            for (var py = y0; py < y1; py++)
            {
                for (var px = x0; px < x1; px++)
                {
                    var i = (py * Width + px) * 3;
                    all++;
                    hits += test((Rgb[i], Rgb[i + 1], Rgb[i + 2])) ? 1 : 0;
                }
            }

            // The cast keeps the division from cutting to 0. An empty area gives NaN, which fails
            // a comparison in either direction.
            return hits / (float)all;
        }
    }
}
