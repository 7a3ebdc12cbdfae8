using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// Keeps the screen saver away while the game asks for it; the game starts with it kept away. SDL only
/// listens once its video part is up, so the host calls <see cref="Apply"/> when the window exists.
/// </summary>
public sealed class SdlKeepAwake : IKeepAwake
{
    private bool _keepScreenOn = true;

    public bool KeepScreenOn
    {
        get => _keepScreenOn;
        set
        {
            _keepScreenOn = value;
            Apply();
        }
    }

    public void Apply() => Sdl.SetScreenSaverAllowed(!_keepScreenOn);
}
