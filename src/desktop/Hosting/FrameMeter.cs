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

    /// <summary>
    /// Goes on measuring the frame under way from where <paramref name="before"/> stands, so that a scene's
    /// meter can be handed to a worker to sum up while this one takes the next scene's frames.
    /// </summary>
    public void ContinueFrom(FrameMeter before)
    {
        _count = 0;
        _started = before._started;
        _cpuAtStart = before._cpuAtStart;
        _cpuAtPresent = before._cpuAtPresent;
        _cpuPresented = before._cpuPresented;
        _bytesAtStart = before._bytesAtStart;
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

/// <summary>
/// A scene's frames as the player sees them, from the frame it opened in until the next one opens: how far
/// apart its frames reach the screen (the steady ones' median), how long the present takes, and the frames
/// of its change, from the one it opened in until its pictures all show, each set against that median. For
/// the longest change frame it keeps where the time went (the game's steps, its drawing, the collector), and
/// over every frame the most the game's own work took (the thread's time outside the present). Nothing per
/// frame allocates.
/// </summary>
public sealed class SceneFrameMeter
{
    /// <summary>Ten minutes of frames a scene; a scene shown longer keeps its first ten minutes' steady frames.</summary>
    private const int MaxFrames = 36_000;
    /// <summary>A change is at least the frame it opened in and the two after it, however soon its pictures show.</summary>
    private const int LeastChangeFrames = 3;

    private readonly float[] _steady, _presents;
    private int _steadyCount, _presentCount, _frames, _changeFrames, _visits, _cake;
    private bool _changing;
    private double _longestChange, _longestChangeWork, _longestChangeSteps, _longestChangePause, _mostWork;
    private int _longestChangeIndex, _longestChangeCollections, _longestChangeFull;
    private bool _mostWorkInChange;
    // Where the drawing of the longest change frame and of the busiest frame went (FrameParts), and the busiest frame's steps.
    private readonly double[] _longestParts = new double[FrameParts.Count], _mostParts = new double[FrameParts.Count];
    private double _mostSteps;

    public SceneFrameMeter() : this(MaxFrames) { }

    private SceneFrameMeter(int frames)
    {
        _steady = new float[frames];
        _presents = new float[frames];
    }

    /// <summary>Compiles the summary's code on the calling thread, as <see cref="FrameMeter.WarmUp"/> does.</summary>
    public static void WarmUp()
    {
        var meter = new SceneFrameMeter(4);
        meter.SceneOpened(0);
        for (int i = 0; i < 4; i++) meter.Frame(16f, 1f, 1f, 0.5f, 0, 0, 0f, picturesShown: true);
        _ = meter.Summary("", 0);
    }

    /// <summary>A scene opened in the frame now under way, with <paramref name="cake"/> chosen: its change starts.</summary>
    public void SceneOpened(int cake)
    {
        _cake = cake;
        _changing = true;
        _changeFrames = 0;
    }

    /// <summary>
    /// A frame reached the screen <paramref name="intervalMs"/> after the one before; its present took
    /// <paramref name="presentMs"/>, the game's own work before it <paramref name="workMs"/> (of it
    /// <paramref name="stepsMs"/> in the game's steps, and <paramref name="collections"/> collections, <paramref name="fullCollections"/> of them full, pausing it
    /// <paramref name="pauseMs"/>). <paramref name="picturesShown"/>: nothing of the scene's pictures waited to be uploaded.
    /// </summary>
    public void Frame(double intervalMs, double presentMs, double workMs, double stepsMs, int collections, int fullCollections, double pauseMs, bool picturesShown)
    {
        _frames++;
        bool change = _changing;
        if (change)
        {
            _changeFrames++;
            if (intervalMs > _longestChange)
            {
                _longestChange = intervalMs;
                _longestChangeIndex = _changeFrames;
                _longestChangeWork = workMs;
                _longestChangeSteps = stepsMs;
                _longestChangeCollections = collections;
                _longestChangeFull = fullCollections;
                _longestChangePause = pauseMs;
                FrameParts.CopyTo(_longestParts);
            }
            if (picturesShown && _changeFrames >= LeastChangeFrames) _changing = false;
        }
        else if (_steadyCount < _steady.Length) _steady[_steadyCount++] = (float)intervalMs;
        if (_presentCount < _presents.Length) _presents[_presentCount++] = (float)presentMs;
        if (workMs > _mostWork)
        {
            _mostWork = workMs;
            _mostWorkInChange = change;
            _mostSteps = stepsMs;
            FrameParts.CopyTo(_mostParts);
        }
    }

    /// <summary>
    /// The summary of the scene's frames since it opened ("" before any), and a fresh start for the next
    /// scene's; <paramref name="visit"/> counts the scenes shown.
    /// </summary>
    public string Summary(string scene, int visit)
    {
        _visits = visit;
        int frames = _frames;
        double steady = Median(_steady, _steadyCount), present = Median(_presents, _presentCount);
        string line = frames == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"scene-shown {_visits} {scene} cake {_cake} frames {frames} steady-ms {steady:0.00} present-ms {present:0.00} change-frames {_changeFrames} " +
            $"longest-change-ms {_longestChange:0.00} at {_longestChangeIndex} work-ms {_longestChangeWork:0.00} steps-ms {_longestChangeSteps:0.00} " +
            $"collections {_longestChangeCollections} full {_longestChangeFull} pause-ms {_longestChangePause:0.00} most-work-ms {_mostWork:0.00} in-change {(_mostWorkInChange ? 1 : 0)}");
        if (line.Length > 0)
            line += Parts("longest", _longestParts) + string.Create(CultureInfo.InvariantCulture, $" most-steps-ms {_mostSteps:0.00}") + Parts("most", _mostParts);
        _frames = _steadyCount = _presentCount = _changeFrames = _longestChangeIndex = _longestChangeCollections = _longestChangeFull = 0;
        _longestChange = _longestChangeWork = _longestChangeSteps = _longestChangePause = _mostWork = 0;
        Array.Clear(_longestParts);
        Array.Clear(_mostParts);
        _mostSteps = 0;
        _changing = _mostWorkInChange = false;
        return line;
    }

    /// <summary>" PREFIX-NAME-ms MS" for each part of a frame.</summary>
    private static string Parts(string prefix, double[] parts)
    {
        var line = new System.Text.StringBuilder();
        for (int i = 0; i < parts.Length; i++)
            line.Append(string.Create(CultureInfo.InvariantCulture, $" {prefix}-{FrameParts.Names[i]}-ms {parts[i]:0.00}"));
        return line.ToString();
    }

    private static double Median(float[] values, int count)
    {
        if (count == 0) return double.NaN;
        Array.Sort(values, 0, count);
        return values[count / 2];
    }
}
