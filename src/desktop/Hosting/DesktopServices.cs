using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>The services the desktop game hands its engine.</summary>
public static class DesktopServices
{
    public const string SettingsFileName = "settings.json";

    /// <summary>The game's stored settings (settings.json in the data folder once the file store is in the build).</summary>
    public static ISettingsStore CreateSettingsStore(string dataDirectory, ILog log) => new MemorySettingsStore();

    /// <summary>The game's web links, checked and handed to <see cref="DesktopSystemOpener"/> once the safe opener is in the build.</summary>
    public static ILinkOpener CreateLinkOpener(ILog log) => new IgnoringLinkOpener();

    public static EngineServices Create(string dataDirectory, ILog log, IAudioBackend audio, IKeepAwake keepAwake) => new()
    {
        Log = log,
        Settings = CreateSettingsStore(dataDirectory, log),
        Links = CreateLinkOpener(log),
        KeepAwake = keepAwake,
        Random = new XorShiftRandom((ulong)DateTime.UtcNow.Ticks),
        Audio = audio,
    };
}
