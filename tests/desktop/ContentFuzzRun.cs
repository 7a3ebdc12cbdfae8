using System.Diagnostics;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>How one damaged content folder ended.</summary>
public enum FuzzOutcome
{
    /// <summary>Refused before the first scene, with the damaged file named: what every bad case should give.</summary>
    RefusedNamingTheFile,
    /// <summary>The damage changed nothing the game needs, and the game started with every button it needs.</summary>
    Started,
    /// <summary>A picture passed the check and was left out when it drew past the deadline; the game goes on.</summary>
    PictureLeftOut,
    RefusedWithoutNamingTheFile,
    StartedWithoutARequiredButton,
    /// <summary>The start-up, or drawing a picture, did not end within the time given.</summary>
    Hung,
    /// <summary>An exception got past the checks.</summary>
    Crashed,
}

/// <summary>
/// Runs content fuzz cases through the game's real start-up (<see cref="GameStart.Begin"/>, what the window
/// waits for before any scene shows): the game's content, linked file by file, with the one damaged file
/// written afresh. A case that starts is looked over again from outside: every button the game needs must be
/// in its scene files, and a damaged picture is drawn, as the window would draw it, under the deadline.
/// </summary>
public sealed class ContentFuzzRun : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-fuzz-run-").FullName;
    private readonly string _content;
    private int _cases;

    public ContentFuzzRun(string? gameContent = null) => _content = gameContent ?? ContentRoot.Find();

    public void Dispose() => Directory.Delete(_folder, true);

    public static bool IsBad(FuzzOutcome outcome) => outcome is not (FuzzOutcome.RefusedNamingTheFile or FuzzOutcome.Started or FuzzOutcome.PictureLeftOut);

    /// <summary>The game's content with <paramref name="file"/> replaced by <paramref name="bytes"/> (or removed, when null).</summary>
    public string ContentWith(string file, byte[]? bytes) => LinkContent(_content, Path.Combine(_folder, $"case{++_cases}", "scenes"), file, bytes);

    /// <summary>
    /// <paramref name="shipped"/> content linked file by file into <paramref name="root"/>, with
    /// <paramref name="file"/> written afresh from <paramref name="bytes"/> (added if new, removed when null).
    /// </summary>
    public static string LinkContent(string shipped, string root, string file, byte[]? bytes)
    {
        foreach (var source in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.CreateSymbolicLink(target, source);
        }
        string damaged = Path.Combine(root, file);
        File.Delete(damaged);
        if (bytes is not null) File.WriteAllBytes(damaged, bytes);
        return root;
    }

    public (FuzzOutcome Outcome, string Detail) Run(FuzzCase fuzzCase, TimeSpan limit)
    {
        string root = ContentWith(fuzzCase.File, fuzzCase.Bytes);
        try
        {
            return Judge(fuzzCase, root, limit);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, true);
        }
    }

    private static (FuzzOutcome, string) Judge(FuzzCase fuzzCase, string root, TimeSpan limit)
    {
        LittleBaker.Game.GameRun.StartFresh();
        var log = new LockedLog();
        var paths = new HostPaths(root, Path.Combine(Path.GetDirectoryName(root)!, "data"), Path.Combine(Path.GetDirectoryName(root)!, "pictures"));
        using var rasterizer = new SvgRasterizer(log);
        var starting = GameStart.Begin(new LaunchOptions(), paths, log, new SilentAudioBackend(), new SdlKeepAwake(), rasterizer);
        if (!starting.Wait(limit)) return (FuzzOutcome.Hung, $"the start-up did not end within {limit.TotalSeconds:0} s");
        var result = starting.Result;
        if (result.Problem is { } problem)
        {
            if (problem.Contains("Exception", StringComparison.Ordinal) || problem.Contains("   at ", StringComparison.Ordinal))
                return (FuzzOutcome.Crashed, problem);
            return problem.Contains(Path.GetFileName(fuzzCase.File), StringComparison.Ordinal)
                ? (FuzzOutcome.RefusedNamingTheFile, FirstLine(problem))
                : (FuzzOutcome.RefusedWithoutNamingTheFile, problem);
        }
        if (ContentFuzzCases.MissingRequired(root) is { Count: > 0 } missing)
            return (FuzzOutcome.StartedWithoutARequiredButton, string.Join(", ", missing));
        if (fuzzCase.File.EndsWith(".svg", StringComparison.Ordinal)) return Draw(Path.Combine(root, fuzzCase.File), rasterizer, log, limit);
        return (FuzzOutcome.Started, "");
    }

    /// <summary>The picture drawn as the window draws it, at about the size of a button on a large screen.</summary>
    private static (FuzzOutcome, string) Draw(string path, SvgRasterizer rasterizer, LockedLog log, TimeSpan limit)
    {
        if (!SvgCheck.TryCheck(path, out float w, out float h, out var why)) return (FuzzOutcome.Crashed, $"the picture passed the start-up but not its own check: {why}");
        float scale = 600f / MathF.Max(w, h);
        var request = new PaintRequest(path, w, h, Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)), 2);
        var clock = Stopwatch.StartNew();
        var pixels = rasterizer.Rasterize(request);
        if (clock.Elapsed > limit) return (FuzzOutcome.Hung, $"drawing took {clock.Elapsed.TotalSeconds:0} s");
        if (pixels is not null) return (FuzzOutcome.Started, "");
        string told = string.Join(" ", log.Errors);
        return told.Contains("took longer than", StringComparison.Ordinal) ? (FuzzOutcome.PictureLeftOut, told) : (FuzzOutcome.Started, told);
    }

    private static string FirstLine(string text)
    {
        var lines = text.Split('\n');
        return lines.Length > 1 ? $"{lines[0]} {lines[1].Trim()}" : lines[0];
    }

    /// <summary>A log that workers may write to at once (the picture drawing tells its failures from its own threads).</summary>
    private sealed class LockedLog : ILog
    {
        private readonly List<string> _errors = new();

        public IReadOnlyList<string> Errors
        {
            get { lock (_errors) return _errors.ToArray(); }
        }

        public void Info(string message) { }
        public void Warning(string message) { }

        public void Error(string message)
        {
            lock (_errors) _errors.Add(message);
        }
    }
}
