using System.Collections.Concurrent;

namespace LittleBaker.Desktop;

/// <summary>
/// Runs drawing on threads of its own and waits for it no longer than a deadline: the last line behind
/// the picture check, for a picture that passes it and still draws for ever. Work that overruns is left
/// behind: nothing can stop a thread inside the drawing library (most of its time is native code), so
/// its thread is given up and a fresh one serves the next picture. The threads are background threads,
/// so a run that ends, by its window or by SIGTERM, never waits for one that is still drawing.
/// </summary>
internal sealed class DrawingDeadline
{
    /// <summary>The game's largest picture, painted at 4K, takes a few tens of milliseconds; this is a hundred times that.</summary>
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(5);

    // The drawing library walks a picture's groups recursively: a deep stack costs nothing until used.
    private const int StackBytes = 16 << 20;

    private readonly ConcurrentBag<Worker> _idle = new();
    private int _leftBehind;

    public DrawingDeadline(TimeSpan limit) => Limit = limit;

    public TimeSpan Limit { get; }

    /// <summary>How many pieces of work overran and were left behind in this run.</summary>
    public int LeftBehind => Volatile.Read(ref _leftBehind);

    /// <summary>
    /// Runs <paramref name="work"/>; true when it ended in time, with its result or the exception it
    /// threw; false when it overran (it goes on, unwatched, and its result is dropped).
    /// </summary>
    public bool TryRun<T>(Func<T> work, out T? result, out Exception? failure)
    {
        var job = new Job(() => work());
        if (!_idle.TryTake(out var worker)) worker = new Worker(this);
        worker.Post(job);
        if (!job.Done.Wait(Limit))
        {
            Interlocked.Increment(ref _leftBehind);
            result = default;
            failure = null;
            return false;
        }
        result = job.Failure is null ? (T?)job.Result : default;
        failure = job.Failure;
        return true;
    }

    private sealed class Job(Func<object?> work)
    {
        public readonly ManualResetEventSlim Done = new();
        public object? Result;
        public Exception? Failure;

        public void Run()
        {
            try
            {
                Result = work();
            }
            catch (Exception e)
            {
                Failure = e;
            }
            Done.Set();
        }
    }

    private sealed class Worker
    {
        private readonly DrawingDeadline _owner;
        private readonly SemaphoreSlim _posted = new(0);
        private Job? _job;

        public Worker(DrawingDeadline owner)
        {
            _owner = owner;
            new Thread(Loop, StackBytes) { IsBackground = true, Name = "picture drawing" }.Start();
        }

        public void Post(Job job)
        {
            _job = job;
            _posted.Release();
        }

        private void Loop()
        {
            while (true)
            {
                _posted.Wait();
                var job = _job!;
                _job = null;
                job.Run();
                // A worker whose job overran comes back too, once the job ends: it is as good as new.
                _owner._idle.Add(this);
            }
        }
    }
}
