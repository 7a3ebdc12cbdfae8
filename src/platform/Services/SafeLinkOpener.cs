namespace LittleBaker.Platform;

/// <summary>
/// The desktop's own way to open an address in the browser (xdg-open, open, explorer). The address is
/// handed over as one program argument, never through a shell, so nothing in it is interpreted.
/// </summary>
public interface ISystemOpener
{
    void Launch(string url);
}

/// <summary>
/// Opens only absolute http and https addresses. The links come from the scene settings, and a child
/// taps them: whatever else turns up there (a file path, a script address, a typo) is logged and dropped,
/// and a launcher that fails does not take the game down with it.
/// </summary>
public sealed class SafeLinkOpener : ILinkOpener
{
    public const int MaxLength = 2048;

    private readonly ISystemOpener _system;
    private readonly ILog _log;

    public SafeLinkOpener(ISystemOpener system, ILog log)
    {
        _system = system;
        _log = log;
    }

    public void Open(string url)
    {
        if (!TryAccept(url, out var uri, out var reason))
        {
            _log.Warning($"Link not opened ({reason}): {LogText.Escape(Shorten(url))}");
            return;
        }
        try
        {
            _system.Launch(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            _log.Error($"Link {uri.AbsoluteUri} could not be opened: {e.Message}");
        }
    }

    /// <summary>
    /// True for an absolute http or https address with a host and no user name, at most
    /// <see cref="MaxLength"/> characters, without white space or control characters.
    /// <paramref name="uri"/> is then its canonical escaped form, the one handed to the launcher.
    /// </summary>
    public static bool TryAccept(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) { reason = "empty"; return false; }
        if (url.Length > MaxLength) { reason = "longer than " + MaxLength + " characters"; return false; }
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = "white space or control character"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) { reason = "not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = "not http or https"; return false; }
        if (parsed.Host.Length == 0) { reason = "no host"; return false; }
        if (parsed.UserInfo.Length > 0) { reason = "carries a user name"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    private static string Shorten(string? url) => url is null ? "(null)" : url.Length <= 200 ? url : url[..200] + "…";
}
