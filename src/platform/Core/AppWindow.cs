namespace LittleBaker.Platform;

/// <summary>
/// What the game asks of the window it runs in, and how it answers the window's requests to close. The
/// host reads it every frame and never decides these things itself: it asks, the game answers.
/// </summary>
public sealed class AppWindow
{
    /// <summary>The window stays full screen and the player's full-screen toggle does nothing (kiosk).</summary>
    public bool KeepFullScreen { get; set; }

    /// <summary>
    /// Answers a request to close (the window's close button, Alt+F4): true lets the window close at once;
    /// false keeps it open while the game asks first, and the game may then call <see cref="Quit"/>.
    /// Without a guard every request closes the window.
    /// </summary>
    public Func<bool>? CloseGuard { get; set; }

    /// <summary>The game asked for the program to end; the host ends the run at its next frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The host asks whether the window may close now.</summary>
    public bool RequestClose() => QuitRequested || (CloseGuard?.Invoke() ?? true);

    public void Quit() => QuitRequested = true;
}
