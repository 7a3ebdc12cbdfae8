using System.Collections.Concurrent;
using System.Diagnostics;

namespace LittleBaker.Platform;

/// <summary>What the check of the whole content folder found, how long it took, and every text its scenes can show.</summary>
public sealed record ContentCheckReport(IReadOnlyList<string> Problems, TimeSpan Took, ShownTexts Texts)
{
    public bool IsClean => Problems.Count == 0;
    public override string ToString() => string.Join("\n", Problems);
}

/// <summary>
/// Checks all of the content before the first scene shows: every scene file (through the scene source's
/// own check, so each scene is judged exactly as its load will judge it), every picture read whole, every
/// sound, every font. New scenes, pictures and sounds are checked by being there: nothing lists them.
/// A broken picture or sound is told once, by its own line, not again under every scene that shows it.
/// </summary>
public static class ContentFolderCheck
{
    public static ContentCheckReport Run(SceneFileSource scenes)
    {
        var clock = Stopwatch.StartNew();
        var problems = new ConcurrentBag<(string Order, string Text)>();
        var sceneReports = new ConcurrentBag<SceneReport>();
        var badFiles = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
        var texts = new ShownTexts();
        string root = scenes.ContentRoot;

        void Bad(string order, string path, string why)
        {
            string file = Relative(root, path);
            badFiles[file] = true;
            problems.Add((order, $"{LogText.Escape(file)} {LogText.Escape(why)}"));
        }

        var tableProblems = new List<string>();
        texts.Tables = TextTables.Load(root, tableProblems);
        foreach (var problem in tableProblems) problems.Add(("0" + problem, LogText.Escape(problem)));

        var jobs = new List<Action>();
        foreach (var name in scenes.SceneNames())
        {
            jobs.Add(() =>
            {
                var report = scenes.Validate(name, texts);
                if (!report.IsClean) sceneReports.Add(report);
            });
        }
        foreach (var path in Files(root, "art", "*.svg"))
            jobs.Add(() =>
            {
                if (!SvgCheck.TryCheck(path, out _, out _, out var why)) Bad("2" + path, path, why!);
            });
        foreach (var path in Files(root, "audio", "*.wav"))
            jobs.Add(() =>
            {
                string? why = WavHeader.TryRead(path, out var info, out var unreadable) ? WavHeader.Unplayable(info) : "is not a usable WAV file: " + unreadable;
                if (why is not null) Bad("3" + path, path, why);
            });
        foreach (var path in Files(root, "fonts", "*.ttf").Concat(Files(root, "fonts", "*.otf")))
            jobs.Add(() =>
            {
                if (!FontCheck.TryCheck(path, out var why)) Bad("4" + path, path, why!);
            });
        Parallel.ForEach(jobs, job => job());

        // A scene's line about a file that has a line of its own would tell the same problem twice.
        foreach (var report in sceneReports)
        {
            var own = report.Problems.Where(p => !badFiles.Keys.Any(file => p.Message.StartsWith(file + " ", StringComparison.Ordinal))).ToList();
            if (own.Count > 0) problems.Add(("1" + report.SceneName, new SceneReport(report.SceneName, report.File, own).ToString()));
        }
        var sorted = problems.OrderBy(p => p.Order, StringComparer.Ordinal).Select(p => p.Text).ToList();
        return new ContentCheckReport(sorted, clock.Elapsed, texts);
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
