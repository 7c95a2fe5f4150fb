using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Blockway.Desktop.Tests;

/// <summary>Starts the built game executable with arguments and collects what it printed.</summary>
internal static class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Blockway.dll");

    /// <summary>A folder of the test output, kept after the run so a person can look at the pictures.</summary>
    public static string OutputFolder(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "desktop-runs", name);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }

        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Only a hung game runs this long. Runs that wait for a game event use --fixed-step, so what
    /// they see never depends on how fast the machine is; this bound only stops a run that never ends.
    /// </summary>
    public const int HangSeconds = 600;

    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null, int timeoutSeconds = HangSeconds)
    {
        var psi = StartInfo(args);
        configure?.Invoke(psi);
        using var process = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeoutSeconds} s.\n{output}\n{errors}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>Starts the game in the background; its output is read and dropped (the log file keeps it).</summary>
    public static Process Start(params string[] args)
    {
        var process = Process.Start(StartInfo(args))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Polls until <paramref name="reached"/> holds while the game runs. False when the game ended
    /// first, or (a hang) when <see cref="HangSeconds"/> passed.
    /// </summary>
    public static bool WaitWhileRunning(Process game, Func<bool> reached)
    {
        var clock = Stopwatch.StartNew();
        while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(HangSeconds))
        {
            if (reached())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return reached();
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A game a test kills outright cannot remove the runtime's diagnostics pipes from the
        // temporary folder; the tests attach no debugger or tracer, so the game opens none.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.ArgumentList.Add(Executable);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        return psi;
    }

    /// <summary>Kills the game outright (SIGKILL on Linux) if it still runs, and waits until it has gone.</summary>
    public static void Kill(Process game)
    {
        if (!game.HasExited)
        {
            game.Kill(entireProcessTree: true);
        }

        game.WaitForExit();
    }

    /// <summary>The whole of a file another process is writing, or empty while it is absent.</summary>
    public static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    /// <summary>An integer of the settings file as it is on disk now, or null while it is absent or being replaced.</summary>
    public static int? StoredInt(string path, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(key, out var value) ? value.GetInt32() : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Why no window can open here (the game's own probe), or null.</summary>
    public static string? DisplayProblem { get; } = Blockway.Raylib.DesktopHost.DisplayProblem();

    public static bool HasDisplay => DisplayProblem is null;
}
