using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The big pointer in the real window: with its switch stored on, the game draws its own large hand where
/// the mouse points (the system's arrow is hidden and never in the game's pictures); with it off, nothing
/// is drawn there. In a 1500 x 1000 window a world unit is 100 pixels.
/// </summary>
public class BigPointerWindowTests
{
    /// <summary>Where the mouse rests: world (-1, 3), over the plain wall of the first step.</summary>
    private const int MouseX = 650, MouseY = 200;

    private static Png ShotWithTheMouseAt(int? bigPointer, string? keep = null)
    {
        string data = Directory.CreateTempSubdirectory("lb-pointer-").FullName;
        try
        {
            if (bigPointer is int on) GameRun.WriteSettings(data, ("BIG_POINTER", on));
            using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
            {
                ["LITTLEBAKER_SCENE"] = "Scene3",
                ["LITTLEBAKER_DATA_DIR"] = data,
            });
            XDo.Run("mousemove", "--window", game.Id, MouseX.ToString(CultureInfo.InvariantCulture), MouseY.ToString(CultureInfo.InvariantCulture));
            game.Run.WaitForNextFrame();
            game.Wait(0.2);
            var shot = game.Shot();
            if (keep is not null)
                File.Copy(Directory.GetFiles(game.Run.PicturesDirectory, "*.png", SearchOption.AllDirectories).Single(), keep, overwrite: true);
            return shot;
        }
        finally
        {
            GameRun.DeleteFolder(data);
        }
    }

    /// <summary>
    /// The hand is drawn with its fingertip on the mouse's point and its body below and to the right of
    /// it: its outline's dark brown and its skin, at the sizes it is drawn (a picture of 109 x 133 pixels).
    /// </summary>
    [Fact]
    public void WithTheSwitchOnTheGameDrawsALargeHandWithItsFingertipWhereTheMousePoints()
    {
        string? keep = Environment.GetEnvironmentVariable("LITTLEBAKER_KEEP_POINTER_SHOT");
        var on = ShotWithTheMouseAt(1, keep);
        var off = ShotWithTheMouseAt(null);

        foreach (var (dx, dy, what) in new[] { (40, 60, "the palm"), (10, 15, "the index finger") })
        {
            var skin = on.Pixel(MouseX + dx, MouseY + dy);
            Assert.True(skin.R > 230 && skin.G > 190 && skin.G < 230 && skin.B > 160 && skin.B < 200, $"{what} at ({dx}, {dy}) from the point, found {skin}");
            var wall = off.Pixel(MouseX + dx, MouseY + dy);
            Assert.False(wall.R > 230 && wall.G > 190 && wall.G < 230 && wall.B > 160 && wall.B < 200, $"no hand at ({dx}, {dy}) with the switch off, found {wall}");
        }
        // Nothing of it above or to the left of the point.
        Assert.Equal(off.Pixel(MouseX - 30, MouseY - 30), on.Pixel(MouseX - 30, MouseY - 30));
    }
}
