namespace LittleBaker.Desktop.Tests;

public class SdlTests
{
    /// <summary>The calls swallow a missing library, so a wrong library name would silently keep the screen saver on.</summary>
    [Fact]
    public void TheGuardedCallsFindTheSdlLibraryMonoGameShips()
    {
        Assert.True(Sdl.SetScreenSaverAllowed(false));
        Assert.True(Sdl.SetScreenSaverAllowed(true));
        Assert.NotNull(Sdl.GlobalMouse());
    }
}
