using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>Stands in for the browser at the game's level: every link the game asked to open, in order.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Called as each link is opened, so a test can see what else had happened by then.</summary>
    public Action<string>? Opening { get; set; }

    public void Open(string url)
    {
        _opened.Add(url);
        Opening?.Invoke(url);
    }
}

/// <summary>Stands in for xdg-open and friends: what reached the system, or a launcher that fails.</summary>
public sealed class FakeSystemOpener : ISystemOpener
{
    private readonly List<string> _launched = new();

    public IReadOnlyList<string> Launched => _launched;

    /// <summary>When set, every launch throws it (after being counted), as a missing or broken opener would.</summary>
    public Exception? Failure { get; set; }

    public void Launch(string url)
    {
        _launched.Add(url);
        if (Failure is not null) throw Failure;
    }
}
