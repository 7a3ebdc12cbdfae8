using System.Globalization;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop;

/// <summary>
/// What each frame costs the game's thread, from the start of one frame to the start of the next: its wall
/// time of work (update and draw, before the picture goes to the screen), its processor time (the driver's
/// work on this thread included, the waits for the display not) and the bytes it allocates. Kept for the
/// scene on screen and summed up when the next one opens, for the benchmarks. Nothing per frame allocates.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Ten minutes of frames a scene; a scene shown longer keeps its first ten minutes.</summary>
    private const int MaxFrames = 36_000;

    private readonly float[] _workMs, _cpuMs, _cpuWorkMs, _cpuPresentMs;
    private readonly long[] _bytes;
    private int _count;
    private bool _started;
    private double _cpuAtStart, _cpuAtPresent, _cpuPresented;
    private long _bytesAtStart;

    public FrameMeter() : this(MaxFrames) { }

    private FrameMeter(int frames)
    {
        _workMs = new float[frames];
        _cpuMs = new float[frames];
        _cpuWorkMs = new float[frames];
        _cpuPresentMs = new float[frames];
        _bytes = new long[frames];
    }

    /// <summary>
    /// Compiles the summary's code (its sorts and its formatting) on the calling thread, so that the first
    /// scene's summary, made on the game's thread as the next scene opens, does not cost that frame some
    /// milliseconds of compiling.
    /// </summary>
    public static void WarmUp()
    {
        var meter = new FrameMeter(2);
        meter.FrameStarted(0);
        meter.FrameStarted(0);
        _ = meter.Summary("");
    }

    /// <summary>A frame starts; the one before it ends here, having worked <paramref name="lastWorkMs"/>.</summary>
    public void FrameStarted(double lastWorkMs)
    {
        double cpu = ThreadCpu.Milliseconds();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_started && _count < _workMs.Length)
        {
            _workMs[_count] = (float)lastWorkMs;
            _cpuMs[_count] = (float)(cpu - _cpuAtStart);
            _cpuWorkMs[_count] = (float)(_cpuAtPresent - _cpuAtStart);
            _cpuPresentMs[_count] = (float)(_cpuPresented - _cpuAtPresent);
            _bytes[_count] = bytes - _bytesAtStart;
            _count++;
        }
        _started = true;
        _cpuAtStart = _cpuAtPresent = _cpuPresented = cpu;
        _bytesAtStart = bytes;
    }

    /// <summary>The frame's update and draw are done; the picture goes to the screen next.</summary>
    public void WorkDone() => _cpuAtPresent = _cpuPresented = ThreadCpu.Milliseconds();

    /// <summary>The picture is on its way to the screen (the driver's part of the frame is over).</summary>
    public void Presented() => _cpuPresented = ThreadCpu.Milliseconds();

    /// <summary>The summary of the scene's frames since the last one ("" before any), and a fresh start for the next scene's.</summary>
    public string Summary(string scene)
    {
        int n = _count;
        _count = 0;
        if (n == 0) return "";
        var work = _workMs.AsSpan(0, n).ToArray();
        var cpu = _cpuMs.AsSpan(0, n).ToArray();
        var cpuWork = _cpuWorkMs.AsSpan(0, n).ToArray();
        var cpuPresent = _cpuPresentMs.AsSpan(0, n).ToArray();
        Array.Sort(cpuWork);
        Array.Sort(cpuPresent);
        var bytes = _bytes.AsSpan(0, n).ToArray();
        Array.Sort(work);
        Array.Sort(cpu);
        Array.Sort(bytes);
        long total = 0, allocating = 0;
        foreach (var b in bytes)
        {
            total += b;
            if (b > 0) allocating++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"scene-frames {scene} frames {n} work-ms {work[n / 2]:0.000} {work[n * 99 / 100]:0.000} {work[^1]:0.000} " +
            $"cpu-ms {cpu[n / 2]:0.000} {cpu[n * 99 / 100]:0.000} {cpu[^1]:0.000} alloc-b {bytes[n / 2]} {bytes[^1]} {total} allocating-frames {allocating} " +
            $"cpu-work-ms {cpuWork[n / 2]:0.000} cpu-present-ms {cpuPresent[n / 2]:0.000}");
    }
}

/// <summary>The processor time the calling thread has used, where the system tells it (Linux and macOS); 0 elsewhere.</summary>
public static class ThreadCpu
{
    private const int ThreadCpuTimeLinux = 3, ThreadCpuTimeMac = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly int? Clock = OperatingSystem.IsLinux() ? ThreadCpuTimeLinux : OperatingSystem.IsMacOS() ? ThreadCpuTimeMac : null;

    public static double Milliseconds()
    {
        if (Clock is not int clock || ClockGetTime(clock, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    /// <summary>Whether the figures mean anything here.</summary>
    public static bool Available => Clock is not null && ClockGetTime(Clock.Value, out _) == 0;
}
