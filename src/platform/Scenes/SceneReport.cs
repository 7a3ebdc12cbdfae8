using System.Text;

namespace LittleBaker.Platform;

/// <summary>
/// One thing wrong with a scene file. <see cref="ObjectPath"/> is the object's path from the scene root
/// ("Table/Bowl"), empty for the file as a whole; <see cref="Field"/> names the object key ("position"),
/// the component ("Scene3") or the component's field ("Scene3.Hand").
/// </summary>
public sealed record SceneProblem(string File, string ObjectPath, string Field, string Message)
{
    public override string ToString()
    {
        // Names and values come from the file: escaped, so one problem is always one line of the report.
        var sb = new StringBuilder(LogText.Escape(File));
        if (ObjectPath.Length > 0) sb.Append(": ").Append(LogText.Escape(ObjectPath));
        if (Field.Length > 0) sb.Append(" [").Append(LogText.Escape(Field)).Append(']');
        return sb.Append(": ").Append(LogText.Escape(Message)).ToString();
    }
}

/// <summary>Everything wrong with one scene file; a clean report means the scene builds.</summary>
public sealed class SceneReport
{
    public SceneReport(string sceneName, string file, IReadOnlyList<SceneProblem> problems)
    {
        SceneName = sceneName;
        File = file;
        Problems = problems;
    }

    public string SceneName { get; }
    /// <summary>Full path of the scene file.</summary>
    public string File { get; }
    public IReadOnlyList<SceneProblem> Problems { get; }
    public bool IsClean => Problems.Count == 0;

    public override string ToString()
    {
        // The header names the scene and its path (the content folder may be any folder): escaped like the problems.
        string scene = LogText.Escape(SceneName), file = LogText.Escape(File);
        if (IsClean) return $"Scene \"{scene}\" ({file}) is fine.";
        var sb = new StringBuilder();
        sb.Append($"Scene \"{scene}\" ({file}) has {Problems.Count} problem{(Problems.Count == 1 ? "" : "s")}:");
        foreach (var p in Problems) sb.AppendLine().Append("  ").Append(p);
        return sb.ToString();
    }
}

public sealed class SceneValidationException : Exception
{
    public SceneValidationException(SceneReport report) : base(report.ToString()) => Report = report;

    public SceneReport Report { get; }
    public IReadOnlyList<SceneProblem> Problems => Report.Problems;
}
