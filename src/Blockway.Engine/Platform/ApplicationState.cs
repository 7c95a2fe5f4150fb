namespace Blockway.Engine;

/// <summary>Application-wide settings and requests that the host acts on.</summary>
public sealed class ApplicationState
{
    private readonly GameEngine _engine;
    private string? _deviceId;

    internal ApplicationState(GameEngine engine, string dataDirectory)
    {
        _engine = engine;
        DataDirectory = dataDirectory;
    }

    /// <summary>Folder of the saves, the log and the device identifier.</summary>
    public string DataDirectory { get; }

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 turns vertical sync off; 1 waits for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Whether the window should fill the screen; the host follows it and sets it when the player toggles.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>
    /// The windowed size the player asked for, in pixels: null leaves the window as the host opened
    /// it, (0, 0) asks for the host's own fit to the monitor. The host follows it while windowed.
    /// </summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Size of the monitor that shows the window, as the host reports it; (0, 0) when there is none (headless).</summary>
    public (int Width, int Height) MonitorSize { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Whether the device runs iOS; this build runs on desktops only.</summary>
    public bool IsIOS => false;

    public bool IsPaused { get; private set; }

    /// <summary>
    /// A stable identifier of this installation, made once and kept in the data folder. It names
    /// the installation, not the person, and leaves the machine only if the player opts in.
    /// </summary>
    public string DeviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    public void Quit()
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            _engine.Log.Info("Quit requested");
        }
    }

    /// <summary>The host reports focus loss (paused) and return (resumed).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        _engine.BroadcastApplicationPause(paused);
    }

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(DataDirectory, "device-id");
        if (_engine.Options.Headless)
        {
            return "unwatched-run";
        }

        try
        {
            if (File.Exists(path))
            {
                var text = System.Text.Encoding.UTF8.GetString(SafeFile.ReadAll(path, 4096)).Trim();
                if (text.Length is > 0 and <= 64 && text.All(char.IsAsciiLetterOrDigit))
                {
                    return text;
                }
            }

            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(DataDirectory);
            SafeFile.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(id));
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Device identifier could not be kept in {LogText.Quote(path, LogText.PathLength)}: {ex.Message}");
            return "unknown-device";
        }
    }
}
