using System.Diagnostics;
using System.Text.RegularExpressions;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The release files as packaging/publish.sh writes them, built once for the whole test run and shared by
/// every test that looks at them. Built with --quick: the same files, each compiled ahead, but packed with
/// little compression (the smallest packing takes minutes, and what is inside is the same).
/// </summary>
public sealed class ReleaseBuild
{
    private static readonly Lazy<ReleaseBuild> Shared = new(() => new ReleaseBuild(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ReleaseBuild Files => Shared.Value;

    private ReleaseBuild()
    {
        SweepLeftOver();
        Root = Directory.CreateTempSubdirectory("lb-release-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => GameProcess.DeleteFolder(Root);
        Dist = Path.Combine(Root, "dist");
        string project = File.ReadAllText(Path.Combine(GameProcess.RepositoryRoot, "src", "desktop", "LittleBaker.Desktop.csproj"));
        Version = Regex.Match(project, "<Version>(.*)</Version>").Groups[1].Value;
        var (code, output) = Tool.Run(Path.Combine(GameProcess.RepositoryRoot, "packaging", "publish.sh"), TimeSpan.FromMinutes(10), [("DIST", Dist)], "--quick");
        if (code != 0) throw new InvalidOperationException("packaging/publish.sh failed:\n" + output);
        PublishOutput = output;
    }

    /// <summary>
    /// The release files of runs that ended without their exit handler (a test host that was killed) would
    /// fill the disk, some 750 MB a run: those older than any run lasts go.
    /// </summary>
    private static void SweepLeftOver()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), "lb-release-*"))
            if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) > TimeSpan.FromHours(3)) GameProcess.DeleteFolder(folder);
    }

    public string Root { get; }
    public string Dist { get; }
    /// <summary>The desktop project's &lt;Version&gt;, the game's one version.</summary>
    public string Version { get; }
    /// <summary>What publish.sh said.</summary>
    public string PublishOutput { get; }

    public string TarGz => Path.Combine(Dist, $"little-baker-{Version}-linux-x64.tar.gz");
    public string Deb => Path.Combine(Dist, $"little-baker_{Version}_amd64.deb");
    public string WindowsZip => Path.Combine(Dist, $"LittleBaker-{Version}-windows-x64.zip");
    public string Installer => Path.Combine(Dist, $"LittleBaker-{Version}-windows-x64-setup.exe");
    public string MacZip => Path.Combine(Dist, $"LittleBaker-{Version}-macos.zip");

    private readonly Dictionary<string, string> _unpacked = new();

    /// <summary>An archive unpacked once, into a folder of its own.</summary>
    public string Unpacked(string archive)
    {
        lock (_unpacked)
        {
            if (_unpacked.TryGetValue(archive, out var folder)) return folder;
            folder = Path.Combine(Root, "unpacked", Path.GetFileName(archive));
            Directory.CreateDirectory(folder);
            var (code, output) = archive.EndsWith(".zip", StringComparison.Ordinal) ? Tool.Run("unzip", TimeSpan.FromMinutes(2), [], "-q", archive, "-d", folder)
                : archive.EndsWith(".deb", StringComparison.Ordinal) ? Tool.Run("dpkg-deb", TimeSpan.FromMinutes(2), [], "-x", archive, folder)
                : Tool.Run("tar", TimeSpan.FromMinutes(2), [], "-xzf", archive, "-C", folder);
            if (code != 0) throw new InvalidOperationException($"{archive} did not unpack: {output}");
            _unpacked[archive] = folder;
            return folder;
        }
    }
}

/// <summary>Runs a program (never through a shell) and gives its exit code and all it printed.</summary>
public static class Tool
{
    public static (int Code, string Output) Run(string program, TimeSpan patience, (string Name, string? Value)[] environment, params string[] args) =>
        Run(program, patience, environment, null, args);

    /// <summary>Runs a build of the game on the test's own display, which it holds while the game runs.</summary>
    public static (int Code, string Output) Game(string program, TimeSpan patience, (string Name, string? Value)[] environment, params string[] args)
    {
        var display = XDisplay.Current;
        using var held = display.Hold();
        return Run(program, patience, environment, display, args);
    }

    private static (int Code, string Output) Run(string program, TimeSpan patience, (string Name, string? Value)[] environment, XDisplay? display, string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        display?.Serve(start);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} took longer than {patience}:\n{output.Result}\n{errors.Result}");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    public static (int Code, string Output) Run(string program, TimeSpan patience, params (string Name, string? Value)[] environment) =>
        Run(program, patience, environment, []);

    /// <summary>What a tool prints, failing the test if it fails.</summary>
    public static string Output(string program, params string[] args)
    {
        var (code, output) = Run(program, TimeSpan.FromMinutes(2), [], args);
        Assert.True(code == 0, $"{program} {string.Join(' ', args)} failed:\n{output}");
        return output;
    }
}
