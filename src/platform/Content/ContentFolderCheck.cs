using System.Collections.Concurrent;
using System.Diagnostics;

namespace LittleBaker.Platform;

/// <summary>What the check of the whole content folder found, and how long it took.</summary>
public sealed record ContentCheckReport(IReadOnlyList<string> Problems, TimeSpan Took)
{
    public bool IsClean => Problems.Count == 0;
    public override string ToString() => string.Join("\n", Problems);
}

/// <summary>
/// Checks all of the content before the first scene shows: every scene file (through the scene source's
/// own check, so each scene is judged exactly as its load will judge it), every picture read whole, every
/// sound, every font. New scenes, pictures and sounds are checked by being there: nothing lists them.
/// </summary>
public static class ContentFolderCheck
{
    public static ContentCheckReport Run(SceneFileSource scenes)
    {
        var clock = Stopwatch.StartNew();
        var problems = new ConcurrentBag<(string Order, string Text)>();
        string root = scenes.ContentRoot;

        var jobs = new List<(string Order, Action Check)>();
        foreach (var name in scenes.SceneNames())
        {
            jobs.Add(("1" + name, () =>
            {
                var report = scenes.Validate(name);
                if (!report.IsClean) problems.Add(("1" + name, report.ToString()));
            }));
        }
        foreach (var path in Files(root, "art", "*.svg"))
        {
            jobs.Add(("2" + path, () =>
            {
                if (!SvgCheck.TryCheck(path, out _, out _, out var why)) problems.Add(("2" + path, $"{Relative(root, path)} {why}"));
            }));
        }
        foreach (var path in Files(root, "audio", "*.wav"))
        {
            jobs.Add(("3" + path, () =>
            {
                string? why = WavHeader.TryRead(path, out var info, out var unreadable) ? WavHeader.Unplayable(info) : "is not a usable WAV file: " + unreadable;
                if (why is not null) problems.Add(("3" + path, $"{Relative(root, path)} {why}"));
            }));
        }
        foreach (var path in Files(root, "audio", "*.ogg"))
        {
            jobs.Add(("3" + path, () =>
            {
                if (!OggHeader.TryRead(path, out _, out var why)) problems.Add(("3" + path, $"{Relative(root, path)} {why}"));
            }));
        }
        foreach (var path in Files(root, "fonts", "*.ttf").Concat(Files(root, "fonts", "*.otf")))
        {
            jobs.Add(("4" + path, () =>
            {
                if (!FontCheck.TryCheck(path, out var why)) problems.Add(("4" + path, $"{Relative(root, path)} {why}"));
            }));
        }
        Parallel.ForEach(jobs, job => job.Check());

        var sorted = problems.OrderBy(p => p.Order, StringComparer.Ordinal).Select(p => p.Text).ToList();
        return new ContentCheckReport(sorted, clock.Elapsed);
    }

    private static IEnumerable<string> Files(string root, string folder, string pattern)
    {
        string dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, pattern, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    // A file's name is outside text: escaped, so a name with a line break in it cannot forge a line of the report.
    private static string Relative(string root, string path) => LogText.Escape(Path.GetRelativePath(root, path).Replace('\\', '/'));
}
