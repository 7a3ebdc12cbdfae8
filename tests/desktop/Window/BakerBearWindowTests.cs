namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The bear baker at the party table, in a window wider than the view and in one taller: it stands in the
/// view's bottom-left corner (never in the bars), smiling, and cheers with its mouth open once a candle is
/// put on the cake (a press of a button lands it at once, however slowly a loaded machine moves a mouse).
/// </summary>
public class BakerBearWindowTests
{
    // The bear's foot stands at world (-6.72, -4.92), its picture 0.6 of its own size: the middle of its
    // forehead shows at (-6.76, -4.07) and its open mouth (its tongue) at (-6.76, -4.43), where its muzzle
    // is cream while it smiles.
    private const float X = -6.76f, Forehead = -4.07f, Mouth = -4.43f;

    [Theory]
    [InlineData(2000, 900)]    // wide: bars left and right
    [InlineData(700, 1000)]    // tall: bars above and below
    public void In_a_wide_and_a_tall_window_the_bear_stands_in_the_view_s_corner_and_cheers_when_a_candle_goes_on_the_cake(int width, int height)
    {
        using var game = GameWindow.Open(width, height, new Dictionary<string, string> { ["LITTLEBAKER_SCENE"] = "Scene9", ["LITTLEBAKER_CAKE"] = "1" });
        game.Wait(1.0);
        var before = game.Shot();
        var fur = before.AtWorld(X, Forehead);
        Assert.True(fur.R > 215 && fur.G is > 140 and < 205 && fur.B < 150, $"the bear's forehead, found {fur}");
        var muzzle = before.AtWorld(X, Mouth);
        Assert.True(muzzle.R > 235 && muzzle.G > 205 && muzzle.B > 170, $"the bear's smiling muzzle, found {muzzle}");
        // Nothing of it in the bar beside it (left of the view in the wide window, below it in the tall one):
        // just by the bear the bar shows what it shows far from it.
        var view = before.View;
        var byTheBear = width > height * 1.5 ? before.Pixel((int)view.X - 4, (int)(view.Y + view.Height) - 10) : before.Pixel(10, (int)(view.Y + view.Height) + 4);
        var farOff = width > height * 1.5 ? before.Pixel((int)view.X / 2, (int)(view.Y + view.Height) - 10) : before.Pixel(10, (int)(view.Y + view.Height + view.Y / 2));
        Assert.Equal(farOff, byTheBear);

        // The candle button stands at world (-6, 2.3), well above the bear.
        game.Tap(-6f, 2.3f);
        game.Wait(0.2);   // the cheer goes on to 0.9 s; the hop lifts the bear up to 0.2
        var cheering = game.Shot();
        // Its open mouth: deep red, or its pink tongue, found from the smile's place up to the hop's height.
        bool open = false;
        for (float y = Mouth; y <= Mouth + 0.25f && !open; y += 0.01f)
        {
            var p = cheering.AtWorld(X, y);
            open = p.R > 170 && (p.G < 110 || p.G < 175 && p.B > 160);
        }
        Assert.True(open, $"no open mouth on the bear; at its smile's place {cheering.AtWorld(X, Mouth)}");
        Assert.Equal(0, game.Run.Terminate());
    }
}
