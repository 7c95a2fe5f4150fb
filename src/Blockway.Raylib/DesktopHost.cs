using System.Diagnostics;
using Blockway.Engine;
using Blockway.Raylib.Input;
using Blockway.Raylib.Rendering;
using Blockway.Raylib.Ui;
using Raylib_cs;

namespace Blockway.Raylib;

/// <summary>
/// The desktop window around a game: opens it portrait and resizable, feeds input to the engine,
/// steps it with the real clock, draws each frame's snapshot and presents it, until the window
/// closes, the game quits or the frame budget of a scripted run is spent.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private GameEngine _engine;
    private readonly DesktopHostOptions _options;
    private OwnThread<SdfFont.Prepared>? _font;
    private readonly RenderSnapshot _snapshot = new();
    private readonly InputBridge _input;
    private readonly GpuTextures _textures = new();
    private SceneRenderer? _scene;

    /// <summary>The 3D renderer, once the window is open: for tests that compare its ways of drawing.</summary>
    internal SceneRenderer? Scene => _scene;
    private UiRenderer? _ui;
    private Blockway.Raylib.Audio.RaylibAudio? _audio;
    private Blockway.Raylib.Video.RaylibVideo? _video;
    private Font _videoFont;
    private bool _windowOpen;
    private int _appliedFps = int.MinValue;
    private int _appliedVsync = int.MinValue;
    private bool _appliedFullscreen;
    private (int Width, int Height)? _appliedWindowSize;

    // A measuring run (BLOCKWAY_PASS_PROBE=1 with frame stats) leaves one pass out of blocks of frames, in turn.
    private bool _probe;

    /// <summary>The game time of one frame in a fixed-step run, and of every run's first frame.</summary>
    public const float FixedFrameTime = 1f / 60f;

    public DesktopHost(GameEngine engine, DesktopHostOptions? options = null)
        : this(options)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>
    /// A host whose engine comes later (<see cref="Attach"/>): its window can open while the engine
    /// is still being made on another thread.
    /// </summary>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        _engine = null!;
        _options = options ?? new DesktopHostOptions();
        // Focus comes and goes with other windows on the display, at moments of the machine's choosing.
        _input = new InputBridge { PauseOnFocusLoss = !_options.FixedStep };
    }

    /// <summary>Gives a host made without one its engine, before <see cref="Open"/>.</summary>
    public void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_engine is not null && !ReferenceEquals(_engine, engine))
        {
            throw new InvalidOperationException("The host already has an engine.");
        }

        _engine = engine;
    }

    /// <summary>The GPU pictures of engine textures (video output, pictures) the UI can show.</summary>
    public GpuTextures Textures => _textures;

    public int FramesRun { get; private set; }

    /// <summary>Why the run stopped early (the graphics driver failed), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>CPU seconds of each frame, from input to present, without the wait for the next one.</summary>
    public List<double> FrameTimes { get; } = new();

    /// <summary>Managed bytes allocated on the main thread during each frame.</summary>
    public List<long> FrameAllocations { get; } = new();

    /// <summary>Stopwatch ticks when the first frame was presented.</summary>
    public long FirstPresentTimestamp { get; private set; }

    /// <summary>Per-frame wall and CPU times, kept when the options ask for a frame-stats file.</summary>
    public FrameStats? Stats { get; private set; }

    /// <summary>
    /// Why no window can open here, or null when the display answers. On Linux the display is
    /// tried before the windowing library sees it: that library crashes instead of failing when
    /// the display named in the environment is not there.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Blockway needs a desktop session; under a headless machine run it inside xvfb-run.";
        }

        if (string.IsNullOrEmpty(display))
        {
            return $"The display cannot be opened: only WAYLAND_DISPLAY ({LogText.Quote(wayland)}) is set, and Blockway draws through X11. Run it with XWayland, which sets DISPLAY.";
        }

        return X11DisplayAnswers(display, out var why) ? null : $"The display {LogText.Quote(display)} cannot be opened: {why}. Check DISPLAY, or on a headless machine run Blockway inside xvfb-run.";
    }

    /// <summary>
    /// Whether an X server listens where DISPLAY points, found by connecting to its socket the way
    /// Xlib would. No X library is loaded for this: Xlib in the same process before the window
    /// library sets it up leaves it unstable.
    /// </summary>
    private static bool X11DisplayAnswers(string display, out string why)
    {
        why = string.Empty;
        var name = display.Contains('/', StringComparison.Ordinal) && !display.StartsWith('/') ? display[(display.IndexOf('/', StringComparison.Ordinal) + 1)..] : display;
        if (name.StartsWith('/'))
        {
            // A launchd socket path (XQuartz); left to the window library.
            return true;
        }

        var colon = name.LastIndexOf(':');
        var numberText = colon < 0 ? string.Empty : name[(colon + 1)..].Split('.')[0];
        if (colon < 0 || !int.TryParse(numberText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number) || number > 59535)
        {
            why = "it is not a display name (like ':0' or 'host:0')";
            return false;
        }

        var host = name[..colon];
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = "/tmp/.X11-unix/X" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Linux servers listen on an abstract socket too; either answers.
                foreach (var endpoint in new[] { "\0" + path, path })
                {
                    if (UnixSocketProbe.Answers(endpoint) is { } answered)
                    {
                        if (answered)
                        {
                            return true;
                        }

                        continue;
                    }

                    using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                    try
                    {
                        socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(endpoint));
                        return true;
                    }
                    catch (System.Net.Sockets.SocketException)
                    {
                    }
                }

                why = "no X server answers there";
                return false;
            }

            using var tcp = new System.Net.Sockets.TcpClient();
            if (tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected)
            {
                return true;
            }

            why = "no X server answers there";
            return false;
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or AggregateException or ArgumentException)
        {
            why = "no X server answers there";
            return false;
        }
    }

    /// <summary>
    /// Opens the window alone, without the engine (which may be attached later); false with a
    /// message when that cannot be done. <see cref="Open"/> does this itself when it was not done.
    /// </summary>
    public bool OpenWindow(out string? error) => OpenWindow(out error, null);

    /// <summary>
    /// As <see cref="OpenWindow(out string?)"/>, running <paramref name="beforeDriver"/> on this thread
    /// just before the graphics driver starts (the longest part of the opening), when it gets that far:
    /// work started there on other threads overlaps the driver and not this thread's own set-up.
    /// </summary>
    public bool OpenWindow(out string? error, Action? beforeDriver)
    {
        if (_windowOpen)
        {
            error = null;
            return true;
        }

        error = DisplayProblem();
        StartupPhases.Mark("display checked");
        if (error is not null)
        {
            return false;
        }

        // The text atlas takes a while to make and needs no window: make it while the window opens.
        _font = UiRenderer.PrepareFont();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // Without an engine yet, the engine's own default (on) until its settings are applied.
        if (!_options.Uncapped && (_engine?.Application.VSyncCount ?? 1) > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);
        StartupPhases.Mark("text atlas started");
        beforeDriver?.Invoke();
        Raylib_cs.Raylib.InitWindow(_options.Width ?? 540, _options.Height ?? 960, _options.Title);
        StartupPhases.Mark("window made");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            error = "The game window could not be opened: the display refused an OpenGL 3.3 window.";
            return false;
        }

        _windowOpen = true;
        // Escape belongs to the game (pause); raylib would close the window on it.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(240, 320);
        if (_options.Width is null || _options.Height is null)
        {
            FitToMonitor();
        }

        if (_options.Fullscreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        _appliedFullscreen = _options.Fullscreen;
        return true;
    }

    /// <summary>Opens the window (unless <see cref="OpenWindow"/> did) and loads the renderer; false with a message when that cannot be done.</summary>
    public bool Open(out string? error) => Open(out error, null);

    /// <summary>
    /// As <see cref="Open(out string?)"/>, running <paramref name="alongside"/> (the engine's boot)
    /// on another thread while the renderer loads; returns once both are done, and rethrows what
    /// <paramref name="alongside"/> threw. It runs once the window is open, and not when it cannot open.
    /// </summary>
    public bool Open(out string? error, Action? alongside)
    {
        if (_engine is null)
        {
            throw new InvalidOperationException("Attach the engine first.");
        }

        if (!OpenWindow(out error))
        {
            return false;
        }

        _engine.Application.Fullscreen = _options.Fullscreen;
        ReportMonitor();
        // Said before the boot below starts logging beside the renderer's loading.
        _engine.Log.Summary($"Window opened: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}");

        // The boot needs nothing of the GL context this thread holds. The audio device is opened on
        // this thread after the first frame, not beside anything: its probe silences the process's
        // error stream and raylib's messages meanwhile.
        var boot = alongside is null ? null : new OwnThread<bool>("boot", () =>
        {
            alongside();
            return true;
        });
        try
        {
            _scene = new SceneRenderer { Shadows = _options.Shadows != ShadowMode.Off };
            StartupPhases.Mark("scene renderer made");
            _ui = new UiRenderer(_textures, _engine.Log, _font);
            StartupPhases.Mark("interface renderer made");
        }
        catch (RendererException ex)
        {
            error = ex.Message;
            return false;
        }
        finally
        {
            boot?.Join();
        }

        _video = new Blockway.Raylib.Video.RaylibVideo(_engine.Log);
        _video.TextureCreated += (texture, gpu) => _textures.Register(texture, gpu);
        _video.TextureReleased += texture => _textures.Unregister(texture);
        // The captions' font is rasterised when a clip first shows text, not on the way to the menu.
        _video.SetFont(LoadVideoFont);
        return true;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached; returns the frames run.</summary>
    public int Run()
    {
        if (!_windowOpen || _scene is null || _ui is null)
        {
            throw new InvalidOperationException("Open the window first.");
        }

        var limit = _options.Frames ?? int.MaxValue;
        if (_options.RecordFrames && _options.Frames is { } f)
        {
            FrameTimes.Capacity = f;
            FrameAllocations.Capacity = f;
        }

        if (_options.FrameStatsPath is not null)
        {
            _probe = Environment.GetEnvironmentVariable("BLOCKWAY_PASS_PROBE") == "1";
            Stats = new FrameStats();
            Stats.Reserve(_options.Frames ?? 4096);
        }

        if (_options.FixedStep)
        {
            _engine.Log.Info("Fixed step: one 1/60 s game step per frame, no frame cap");
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (FramesRun < limit && !_engine.Application.QuitRequested && !Raylib_cs.Raylib.WindowShouldClose())
        {
            var start = clock.Elapsed.TotalSeconds;
            var cpuStart = Stats is null ? 0 : ProcessClock.CpuSeconds();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var delta = (float)(start - last);
            last = start;
            ApplyTiming();

            var width = Raylib_cs.Raylib.GetScreenWidth();
            var height = Raylib_cs.Raylib.GetScreenHeight();
            _input.Poll(_engine, height);
            if (_input.FullscreenRequested)
            {
                _engine.Application.Fullscreen = !_engine.Application.Fullscreen;
            }

            if (_engine.Application.Fullscreen != _appliedFullscreen)
            {
                _appliedFullscreen = _engine.Application.Fullscreen;
                Raylib_cs.Raylib.ToggleBorderlessWindowed();
            }

            ApplyWindowSize(ref width, ref height);

            _engine.SetScreenSize(width, height);
            var step = FramesRun == 0 || _options.FixedStep ? FixedFrameTime : delta;
            // The engine's share of the frame's allocations, so the backend's own can be told apart.
            var engineBytes = GC.GetAllocatedBytesForCurrentThread();
            _options.BeforeStep?.Invoke(step);
            _engine.Step(step);
            MarkFirstFrame("frame 1 stepped");
            engineBytes = GC.GetAllocatedBytesForCurrentThread() - engineBytes;
            _audio?.Update(_engine.Audio);
            var snapshotStart = GC.GetAllocatedBytesForCurrentThread();
            _engine.Render.BuildSnapshot(_snapshot);
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - snapshotStart;

            _video?.Update(_engine.Video);
            Raylib_cs.Raylib.BeginDrawing();
            try
            {
                var leftOut = _probe ? PassProbe.LeftOut(FramesRun) : RenderPasses.None;
                _scene.LeaveOut = leftOut;
                var withUi = (leftOut & RenderPasses.Interface) == 0;
                MarkFirstFrame("frame 1 snapshot");
                var ui = withUi ? _ui.Prepare(_snapshot.Ui, width, height) : 0;
                MarkFirstFrame("frame 1 interface prepared");
                _scene.Render(_snapshot, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(), ui, _ui.Coverage);
                MarkFirstFrame("frame 1 scene drawn");
                if (withUi)
                {
                    _ui.DrawDirect(_snapshot.Ui, width, height);
                }
                MarkFirstFrame("frame 1 interface drawn");
            }
            catch (RendererException ex)
            {
                // A shader variant this driver cannot build: stop cleanly with the reason.
                Raylib_cs.Raylib.EndDrawing();
                Failure = ex.Message;
                break;
            }

            FramesRun++;
            if (FramesRun == limit && _options.ScreenshotPath is { } path)
            {
                SaveScreenshot(path);
            }

            Raylib_cs.Raylib.EndDrawing();
            var end = clock.Elapsed.TotalSeconds;
            if (FramesRun == 1)
            {
                StartupPhases.Mark("frame 1 presented");
                FirstPresentTimestamp = Stopwatch.GetTimestamp();
                // The sound device opens once the first frame shows, not on the way to it; what the
                // first frame asked to play waits in the engine's queue until then.
                if (FramesRun < limit)
                {
                    OpenAudio();
                }

                StartupPhases.Flush();
            }

            if (Stats is not null)
            {
                var total = GC.GetAllocatedBytesForCurrentThread() - allocated;
                Stats.Add(end - start, ProcessClock.CpuSeconds() - cpuStart, step, total, total - engineBytes, (int)_scene.LeaveOut);
                Stats.MarkPresent(FramesRun);
                Stats.NoteScene(FramesRun, _engine.Scenes.ActiveScene.Name);
            }

            if (_options.RecordFrames)
            {
                FrameTimes.Add(end - start);
                FrameAllocations.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            }

            WatchBudget(end - start);

            WaitForNextFrame(clock, start);
        }

        _engine.Log.Summary($"Frames run: {FramesRun}");
        WriteStats();
        return FramesRun;
    }

    private void OpenAudio()
    {
        if (_options.Audio && _audio is null)
        {
            _audio = Blockway.Raylib.Audio.RaylibAudio.TryInit(_engine.Log);
            StartupPhases.Mark("audio opened");
        }
    }

    private void MarkFirstFrame(string step)
    {
        if (FramesRun == 0)
        {
            StartupPhases.Mark(step);
        }
    }

    private void WriteStats()
    {
        if (Stats is null || _options.FrameStatsPath is not { } path)
        {
            return;
        }

        try
        {
            Stats.Write(path);
            _engine.Log.Info($"Frame stats written: {Path.GetFullPath(path)} ({Stats.Count} frames)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"The frame stats could not be written to '{path}': {ex.Message}");
        }
    }

    /// <summary>
    /// Draws the engine as it stands, without stepping it, and reads the picture back as RGBA rows
    /// from the top; the 3D view alone unless <paramref name="withUi"/>. For a caller that steps the
    /// engine itself (a test on a fixed clock).
    /// </summary>
    public (byte[] Rgba, int Width, int Height) DrawAndRead(bool withUi)
    {
        if (!_windowOpen || _scene is null || _ui is null)
        {
            throw new InvalidOperationException("Open the window first.");
        }

        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        _engine.SetScreenSize(width, height);
        _engine.Render.BuildSnapshot(_snapshot);
        _video?.Update(_engine.Video);
        Raylib_cs.Raylib.BeginDrawing();
        try
        {
            _scene.Render(_snapshot, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            if (withUi)
            {
                _ui.Draw(_snapshot.Ui, width, height);
            }

            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                var bytes = new byte[image.Width * image.Height * 4];
                unsafe
                {
                    var colors = Raylib_cs.Raylib.LoadImageColors(image);
                    try
                    {
                        new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
                    }
                    finally
                    {
                        Raylib_cs.Raylib.UnloadImageColors(colors);
                    }
                }

                return (bytes, image.Width, image.Height);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib_cs.Raylib.EndDrawing();
        }
    }

    private Font? LoadVideoFont()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", "Comfortaa-Bold.ttf");
        var font = Raylib_cs.Raylib.LoadFontEx(path, 48, null, 0);
        // raylib hands back its built-in font, silently, when the file cannot be loaded.
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            _engine.Log.Warning($"The font '{path}' could not be loaded; video captions use raylib's built-in font.");
            return null;
        }

        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _videoFont = font;
        return font;
    }

    private readonly double[] _recent = new double[120];
    private readonly double[] _sorted = new double[120];

    /// <summary>Turns the shadow map off for good when the frames, measured over a while, overrun their budget.</summary>
    private void WatchBudget(double seconds)
    {
        _recent[FramesRun % _recent.Length] = seconds;
        // Timed on the wall clock, so a fixed-step run never switches: its picture must not depend on the machine.
        if (_options.Shadows != ShadowMode.Auto || _options.FixedStep || !_scene!.Shadows || FramesRun < _recent.Length || FramesRun % _recent.Length != 0)
        {
            return;
        }

        Array.Copy(_recent, _sorted, _recent.Length);
        Array.Sort(_sorted);
        var median = _sorted[_sorted.Length / 2];
        // The whole frame's budget: the shadow map is cheap now, so only frames that miss it outright give it up.
        var budget = 1.0 / (_appliedFps > 0 ? _appliedFps : 60);
        if (median > budget)
        {
            _scene.Shadows = false;
            _engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Shadows off: frames take {median * 1000:0.0} ms, over the {budget * 1000:0.0} ms budget"));
        }
    }

    private void ReportMonitor()
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        _engine.Application.MonitorSize = (Math.Max(0, Raylib_cs.Raylib.GetMonitorWidth(monitor)), Math.Max(0, Raylib_cs.Raylib.GetMonitorHeight(monitor)));
    }

    /// <summary>Follows the windowed size the game asks for; in fullscreen the request waits for the window.</summary>
    private void ApplyWindowSize(ref int width, ref int height)
    {
        var wanted = _engine.Application.WindowSize;
        if (_appliedFullscreen || wanted == _appliedWindowSize)
        {
            return;
        }

        _appliedWindowSize = wanted;
        if (wanted is not { } size)
        {
            return;
        }

        ReportMonitor();
        if (size.Width <= 0 || size.Height <= 0)
        {
            FitToMonitor();
        }
        else
        {
            var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var (mw, mh) = _engine.Application.MonitorSize;
            var w = mw > 0 ? Math.Min(size.Width, mw) : size.Width;
            var h = mh > 0 ? Math.Min(size.Height, mh) : size.Height;
            Raylib_cs.Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0)
            {
                var pos = Raylib_cs.Raylib.GetMonitorPosition(monitor);
                Raylib_cs.Raylib.SetWindowPosition((int)pos.X + Math.Max(0, (mw - w) / 2), (int)pos.Y + Math.Max(0, (mh - h) / 2));
            }
        }

        width = Raylib_cs.Raylib.GetScreenWidth();
        height = Raylib_cs.Raylib.GetScreenHeight();
        _engine.Log.Info($"Window size: {width}x{height}");
    }

    private void FitToMonitor()
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var mw = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        var mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        // The phone game is portrait: 9:16 at 85 % of the monitor's height, narrower if the monitor is.
        var h = (int)(mh * 0.85f);
        var w = h * 9 / 16;
        if (w > mw * 0.95f)
        {
            w = (int)(mw * 0.95f);
            h = w * 16 / 9;
        }

        Raylib_cs.Raylib.SetWindowSize(w, h);
        var pos = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        Raylib_cs.Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + (mh - h) / 2);
    }

    private void ApplyTiming()
    {
        var vsync = _options.Uncapped || _options.FixedStep ? 0 : _engine.Application.VSyncCount;
        if (vsync != _appliedVsync)
        {
            _appliedVsync = vsync;
            if (vsync > 0)
            {
                Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        _appliedFps = _options.Uncapped || _options.FixedStep ? 0 : _engine.Application.TargetFrameRate;
    }

    private void WaitForNextFrame(Stopwatch clock, double frameStart)
    {
        if (_appliedFps <= 0)
        {
            return;
        }

        var due = frameStart + 1.0 / _appliedFps;
        var remaining = due - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002)
        {
            Thread.Sleep((int)((remaining - 0.0015) * 1000));
        }

        while (clock.Elapsed.TotalSeconds < due)
        {
            Thread.SpinWait(64);
        }
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            var ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok)
            {
                _engine.Log.Info($"Screenshot written: {full}");
            }
            else
            {
                _engine.Log.Error($"The screenshot could not be written to '{full}'.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"The screenshot could not be written to '{path}': {ex.Message}");
        }
    }

    public void Dispose()
    {
        _video?.Dispose();
        _video = null;
        if (_videoFont.Texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadFont(_videoFont);
            _videoFont = default;
        }

        _audio?.Dispose();
        _audio = null;
        _ui?.Dispose();
        _ui = null;
        _scene?.Dispose();
        _scene = null;
        if (_windowOpen)
        {
            _windowOpen = false;
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
