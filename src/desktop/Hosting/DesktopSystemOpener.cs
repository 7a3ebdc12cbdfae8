using System.ComponentModel;
using System.Diagnostics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// Hands an address to the system's opener (xdg-open, open, explorer) as its one argument. It never goes
/// through a shell, so nothing in the address is ever read as a command. Which addresses may be opened at
/// all is decided before this, by the game's link opener.
/// </summary>
public sealed class DesktopSystemOpener : ISystemOpener
{
    private readonly ILog _log;
    private readonly string _program;

    public DesktopSystemOpener(ILog log, string? program = null)
    {
        _log = log;
        _program = program ?? DefaultProgram(DataFolders.Current);
    }

    public static string DefaultProgram(HostOs os) => os switch
    {
        HostOs.Windows => "explorer.exe",
        HostOs.MacOS => "open",
        _ => "xdg-open",
    };

    public void Launch(string url)
    {
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process is null) _log.Warning($"{_program} did not start for {url}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"could not open {url}: {_program} is not available ({e.Message})");
        }
    }
}
