/*
 * Collects log lines in memory: the writing methods append to one shared list, which Entries
 * exposes and Messages filters by level.
 */
using LittleBaker.Platform;

namespace LittleBaker.Testing;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Keeps every line written, so a test can check what was reported and at which level.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>
    /// The live list, not a copy: a reference held earlier shows later writes and empties on Clear.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Info(string message) => _entries.Add(new(LogLevel.Info, message));
    public void Warning(string message) => _entries.Add(new(LogLevel.Warning, message));
    public void Error(string message) => _entries.Add(new(LogLevel.Error, message));

    /// <summary>
    /// Copies matches in writing order into a new list, so the result outlasts Clear; empty if none
    /// match.
    /// </summary>
    public List<string> Messages(LogLevel level)
    {
        var found = new List<string>();
        foreach (var e in _entries)
            if (e.Level == level) found.Add(e.Message);
        return found;
    }

    public void Clear() => _entries.Clear();
}
