using LittleBaker.Platform;

namespace LittleBaker.Desktop.Tests;

public sealed class DesktopSystemOpenerTests : IDisposable
{
    private sealed class ListLog : ILog
    {
        public readonly List<string> Lines = new();
        public void Info(string message) => Lines.Add(message);
        public void Warning(string message) => Lines.Add(message);
        public void Error(string message) => Lines.Add(message);
    }

    private readonly string _folder = Directory.CreateTempSubdirectory("lb-opener-").FullName;
    private readonly ListLog _log = new();

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>A stand-in opener that writes how many arguments it got and each one on its own line.</summary>
    private string RecordingOpener()
    {
        string script = Path.Combine(_folder, "opener.sh");
        File.WriteAllText(script, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do echo \"$a\"; done; }} > '{_folder}/args.tmp'\nmv '{_folder}/args.tmp' '{_folder}/args'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    private string[] WaitForArguments()
    {
        // The opener runs on its own; on a loaded machine (the window tests run beside) it can take seconds to start.
        string file = Path.Combine(_folder, "args");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!File.Exists(file) && DateTime.UtcNow < deadline) Thread.Sleep(25);
        Assert.True(File.Exists(file), "the opener wrote nothing; the game said: " + string.Join(" | ", _log.Lines));
        return File.ReadAllLines(file);
    }

    [Theory]
    [InlineData("https://example.org/app?id=1&ref=menu")]
    [InlineData("https://example.org/a b; touch /tmp/owned $(id) `id` | cat")]
    public void TheAddressIsHandedOverAsOneArgumentWithNoShellBetween(string url)
    {
        string opener = RecordingOpener();
        new DesktopSystemOpener(_log, opener).Launch(url);
        // A script written a moment ago may still be held open by a process another test forked in that
        // moment (the system then refuses to run it, "Text file busy"): that is the test's own race, not the
        // game's, so the launch is made once more.
        if (_log.Lines.Count == 1 && _log.Lines[0].Contains("busy", StringComparison.OrdinalIgnoreCase))
        {
            _log.Lines.Clear();
            Thread.Sleep(200);
            new DesktopSystemOpener(_log, opener).Launch(url);
        }

        Assert.Equal(["1", url], WaitForArguments());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AMissingOpenerIsLoggedNotThrown()
    {
        new DesktopSystemOpener(_log, Path.Combine(_folder, "no-such-opener")).Launch("https://example.org");

        Assert.Single(_log.Lines);
        Assert.Contains("https://example.org", _log.Lines[0]);
    }

    [Theory]
    [InlineData(HostOs.Linux, "xdg-open")]
    [InlineData(HostOs.MacOS, "open")]
    [InlineData(HostOs.Windows, "explorer.exe")]
    public void EachSystemHasItsOpener(HostOs os, string program) => Assert.Equal(program, DesktopSystemOpener.DefaultProgram(os));
}
