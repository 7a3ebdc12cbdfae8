using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Services;

public class SafeLinkOpenerTests
{
    private readonly RecordingLog _log = new();
    private readonly FakeSystemOpener _system = new();

    private SafeLinkOpener Opener => new(_system, _log);

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.example.cake", "https://play.example.com/store/apps/details?id=com.example.cake")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Privacy", "https://example.com/Privacy")]
    [InlineData("https://example.com:8443/a#top", "https://example.com:8443/a#top")]
    [InlineData("https://[::1]/", "https://[::1]/")]
    [InlineData("https://example.com/say\"hi\"", "https://example.com/say%22hi%22")]
    [InlineData("https://торт.example/", "https://торт.example/")]
    public void Web_addresses_reach_the_system_opener_in_canonical_form(string url, string launched)
    {
        Opener.Open(url);

        Assert.Equal([launched], _system.Launched);
        Assert.Empty(_log.Entries);
    }

    public static TheoryData<string?> Rejected => new()
    {
        null,
        "",
        "example.com",
        "/privacy",
        "//example.com/privacy",
        "file:///etc/passwd",
        "/etc/passwd",
        "C:\\Windows\\notepad.exe",
        "javascript:alert(1)",
        "JavaScript:alert(1)",
        "data:text/html,<b>hi</b>",
        "mailto:someone@example.com",
        "ftp://example.com/",
        "market://details?id=com.example",
        "http://",
        "https:///path",
        "https://user:secret@example.com/",
        " https://example.com",
        "https://example.com/a b",
        "https://example.com/\n--flag",
        "https://example.com/\tx",
        "https://example.com/\u0007",
        "https://example.com/\u00a0",
        "https://example.com/" + new string('a', SafeLinkOpener.MaxLength),
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Anything_else_is_logged_and_never_launched(string? url)
    {
        Opener.Open(url!);

        Assert.Empty(_system.Launched);
        Assert.Single(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_length_limit_lets_an_address_of_exactly_the_limit_through()
    {
        string prefix = "https://example.com/";
        string url = prefix + new string('a', SafeLinkOpener.MaxLength - prefix.Length);

        Opener.Open(url);
        Opener.Open(url + "a");

        Assert.Equal([url], _system.Launched);
    }

    [Fact]
    public void A_failing_launcher_is_logged_and_the_game_goes_on()
    {
        _system.Failure = new System.ComponentModel.Win32Exception("xdg-open not found");

        Opener.Open("https://example.com/");

        Assert.Single(_system.Launched);
        Assert.Contains("xdg-open not found", Assert.Single(_log.Messages(LogLevel.Error)));
    }
}
