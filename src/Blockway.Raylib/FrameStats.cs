using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Blockway.Raylib;

/// <summary>
/// Per-frame measurements of a desktop run: wall time and process CPU time from input to present,
/// the clock step the engine was given, managed bytes allocated and the scene shown. Kept in
/// preallocated arrays so recording does not disturb what it measures; written out at the end.
/// </summary>
public sealed class FrameStats
{
    private double[] _wall = new double[4096];
    private double[] _cpu = new double[4096];
    private double[] _delta = new double[4096];
    private long[] _alloc = new long[4096];
    private long[] _backendAlloc = new long[4096];
    private int[] _leftOut = new int[4096];
    private readonly List<(int Frame, string Scene, double Seconds)> _scenes = new();
    private readonly DateTime _processStart;

    public FrameStats()
    {
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
    }

    public int Count { get; private set; }

    /// <summary>Seconds from the process start to the first present.</summary>
    public double FirstPresentSeconds { get; private set; } = double.NaN;

    public ReadOnlySpan<double> WallSeconds => _wall.AsSpan(0, Count);

    public ReadOnlySpan<double> CpuSeconds => _cpu.AsSpan(0, Count);

    public ReadOnlySpan<long> Allocations => _alloc.AsSpan(0, Count);

    /// <summary>The scenes in the order they were first shown, with the frame and seconds since the process started.</summary>
    public IReadOnlyList<(int Frame, string Scene, double Seconds)> Scenes => _scenes;

    /// <summary>Room for this many frames without growing mid-run.</summary>
    public void Reserve(int frames)
    {
        if (frames > _wall.Length)
        {
            Array.Resize(ref _wall, frames);
            Array.Resize(ref _cpu, frames);
            Array.Resize(ref _delta, frames);
            Array.Resize(ref _alloc, frames);
            Array.Resize(ref _backendAlloc, frames);
            Array.Resize(ref _leftOut, frames);
        }
    }

    /// <summary>
    /// One frame: wall and CPU seconds, the clock step, managed bytes allocated in all and by the
    /// backend's share of the frame, and the render passes a measuring run left out of it (flags).
    /// </summary>
    public void Add(double wall, double cpu, double delta, long allocated, long backendAllocated = 0, int leftOut = 0)
    {
        if (Count == _wall.Length)
        {
            Reserve(Count * 2);
        }

        _wall[Count] = wall;
        _cpu[Count] = cpu;
        _delta[Count] = delta;
        _alloc[Count] = allocated;
        _backendAlloc[Count] = backendAllocated;
        _leftOut[Count] = leftOut;
        Count++;
    }

    public void MarkPresent(int frame)
    {
        if (frame == 1)
        {
            FirstPresentSeconds = SinceStart();
        }
    }

    /// <summary>Notes the scene on screen; a name differing from the last one noted starts a new entry.</summary>
    public void NoteScene(int frame, string scene)
    {
        if (_scenes.Count == 0 || !string.Equals(_scenes[^1].Scene, scene, StringComparison.Ordinal))
        {
            _scenes.Add((frame, scene, SinceStart()));
        }
    }

    private double SinceStart() => (DateTime.UtcNow - _processStart).TotalSeconds;

    /// <summary>Writes the frames as tab-separated text, after a commented summary.</summary>
    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"# first_present_s\t{FirstPresentSeconds:0.0000}\n");
        foreach (var (frame, scene, seconds) in _scenes)
        {
            sb.Append(inv, $"# scene\t{scene}\t{frame}\t{seconds:0.0000}\n");
        }

        // The passes left out only appear in a measuring run that left some out.
        var probed = _leftOut.AsSpan(0, Count).IndexOfAnyExcept(0) >= 0;
        sb.Append(probed ? "frame\twall_ms\tcpu_ms\tdelta_ms\talloc_bytes\tbackend_alloc_bytes\tleft_out\n" : "frame\twall_ms\tcpu_ms\tdelta_ms\talloc_bytes\tbackend_alloc_bytes\n");
        for (var i = 0; i < Count; i++)
        {
            sb.Append(inv, $"{i + 1}\t{_wall[i] * 1000:0.000}\t{_cpu[i] * 1000:0.000}\t{_delta[i] * 1000:0.000}\t{_alloc[i]}\t{_backendAlloc[i]}");
            if (probed)
            {
                sb.Append(inv, $"\t{_leftOut[i]}");
            }

            sb.Append('\n');
        }

        File.WriteAllText(full, sb.ToString());
    }
}

/// <summary>CPU time used by all threads of this process (the software rasteriser's too).</summary>
public static class ProcessClock
{
    private const int ClockProcessCpuTimeLinux = 2;
    private const int ClockProcessCpuTimeMac = 12;

    public static double CpuSeconds()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var id = OperatingSystem.IsLinux() ? ClockProcessCpuTimeLinux : ClockProcessCpuTimeMac;
            if (clock_gettime(id, out var ts) == 0)
            {
                return ts.Seconds + ts.Nanoseconds * 1e-9;
            }
        }

        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clockId, out TimeSpec ts);
}
