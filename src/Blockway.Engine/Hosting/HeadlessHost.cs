using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Runs an engine without a window on a fixed clock: start a scene, script keys and pointer
/// drags, step frames, read objects and the captured log. Components' exceptions are rethrown so
/// a failing step fails the test that drove it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDirectory;

    public HeadlessHost(Action<GameEngine>? register = null, string? dataDirectory = null, int seed = 1,
        float frameTime = 1f / 60f, bool rethrow = true, int asyncLoadSteps = 8, bool unwatched = false)
    {
        if (dataDirectory is null)
        {
            SweepAbandonedFolders();
            _ownedDirectory = Path.Combine(Path.GetTempPath(), $"{FolderPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
            dataDirectory = _ownedDirectory;
        }

        // An unwatched engine stores nothing, so its folder is never made.
        if (!unwatched)
        {
            Directory.CreateDirectory(dataDirectory);
        }

        FrameTime = frameTime;
        Engine = new GameEngine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            Seed = seed,
            RethrowComponentExceptions = rethrow,
            AsyncLoadSteps = asyncLoadSteps,
            Headless = unwatched,
        });
        register?.Invoke(Engine);
    }

    public GameEngine Engine { get; }

    public string DataDirectory => Engine.Application.DataDirectory;

    /// <summary>Real seconds each <see cref="Frame"/> advances.</summary>
    public float FrameTime { get; set; }

    public IReadOnlyList<string> LogLines => Engine.Log.Lines;

    public void Boot(string firstScene) => Engine.Boot(firstScene);

    public void Frame() => Engine.Step(FrameTime);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Steps frames covering <paramref name="realSeconds"/> of real time.</summary>
    public void RunSeconds(float realSeconds)
    {
        var frames = (int)MathF.Ceiling(realSeconds / FrameTime - 1e-4f);
        Frames(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Engine.MakeCurrent();
            if (condition())
            {
                return true;
            }

            Frame();
        }

        Engine.MakeCurrent();
        return condition();
    }

    public void KeyDown(Key key) => Engine.Input.KeyEvent(key, true);

    public void KeyUp(Key key) => Engine.Input.KeyEvent(key, false);

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Tap(Key key)
    {
        KeyDown(key);
        Frame();
        KeyUp(key);
        Frame();
    }

    public void PointerMove(Vector2 position) => Engine.Input.PointerMoved(position);

    public void PointerDown(Vector2 position)
    {
        Engine.Input.PointerMoved(position);
        Engine.Input.PointerButton(true);
    }

    public void PointerUp(Vector2 position)
    {
        Engine.Input.PointerMoved(position);
        Engine.Input.PointerButton(false);
    }

    /// <summary>Clicks at a position: press for one frame, release on the next.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Frame();
        PointerUp(position);
        Frame();
    }

    /// <summary>Drags from one screen position to another over <paramref name="steps"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        PointerDown(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }

        PointerUp(to);
        Frame();
    }

    public void Dispose()
    {
        try
        {
            Engine.Dispose();
        }
        finally
        {
            if (_ownedDirectory is not null)
            {
                TryDelete(_ownedDirectory);
            }
        }
    }

    internal const string FolderPrefix = "blockway-test-";

    private static int s_swept;

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover is swept by the next process that makes hosts.
        }
    }

    /// <summary>
    /// Once a process, removes the folders of hosts whose process ended without disposing them (a
    /// test run stopped part way, a game quit during a background solve).
    /// </summary>
    private static void SweepAbandonedFolders()
    {
        if (Interlocked.Exchange(ref s_swept, 1) == 0)
        {
            SweepAbandonedFolders(Path.GetTempPath());
        }
    }

    internal static void SweepAbandonedFolders(string root)
    {
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(root, FolderPrefix + "*"))
            {
                var name = Path.GetFileName(folder).AsSpan(FolderPrefix.Length);
                var dash = name.IndexOf('-');
                if (dash > 0 && int.TryParse(name[..dash], out var pid) && pid != Environment.ProcessId && !IsRunning(pid))
                {
                    TryDelete(folder);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
