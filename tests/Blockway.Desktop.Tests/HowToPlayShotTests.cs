using Blockway.Engine;
using Blockway.Game;
using Blockway.Raylib;
using StbImageSharp;

namespace Blockway.Desktop.Tests;

/// <summary>
/// Pictures of the main menu's "How to play" page drawn by the real backend, for a person to look
/// at (kept in the test output's "desktop-runs" folder), in a portrait and a wide window.
/// </summary>
[Collection("Window")]
public class HowToPlayShotTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    [SkippableTheory]
    [InlineData("first-lesson-portrait", 0, 540, 960)]
    [InlineData("join-lesson-wide", 4, 1280, 720)]
    public void The_how_to_play_page(string name, int lesson, int width, int height)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var dir = GameProcess.OutputFolder("how-to-play-" + name);
        var shot = Path.Combine(dir, name + ".png");
        HowToPlayPage? page = null;
        using (var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = Path.Combine(dir, "data"),
            Seed = 3,
            RethrowComponentExceptions = true,
            ScreenWidth = width,
            ScreenHeight = height,
        }))
        {
            GameSetup.Register(engine, new GameLaunchOptions { Mute = true });
            engine.Scenes.Register("ShotStart", _ => new GameObject("Director").AddComponent<Director>().Script = frame =>
            {
                if (frame == 40)
                {
                    page = EngineObject.FindFirstObjectByType<HowToPlayPage>()!;
                    page.Open();
                    page.Show(lesson);
                }
            });

            // 1.5 s into the clip: the move is under way.
            using var host = new DesktopHost(engine, new DesktopHostOptions { Width = width, Height = height, Frames = 130, ScreenshotPath = shot, FixedStep = true });
            Assert.True(host.Open(out var error), error);
            engine.Boot("ShotStart");
            host.Run();
            engine.Shutdown();
            Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
        }

        Assert.NotNull(page);
        using var stream = File.OpenRead(shot);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
    }

    /// <summary>Leads the start-up chain in, and runs the test's steps on every frame after.</summary>
    private sealed class Director : Component
    {
        private int _frame;

        public Action<int>? Script { get; set; }

        protected override void Awake() => DontDestroyOnLoad(GameObject);

        protected override void Start() => SceneManager.LoadScene(GameSetup.StartupScene);

        protected override void Update() => Script?.Invoke(++_frame);
    }
}
