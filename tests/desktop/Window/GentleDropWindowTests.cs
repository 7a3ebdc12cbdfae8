namespace LittleBaker.Desktop.Tests.Window;

/// <summary>Gentle drops in the real window: the egg let go beside the bowl goes in only with the switch on.</summary>
public class GentleDropWindowTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void An_egg_let_go_just_beside_the_bowl_goes_in_only_with_gentle_drops_on(int gentle, bool goesIn)
    {
        string data = ParentsWindowTests.DataFolder(("GENTLE_DROPS", gentle));
        try
        {
            using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
            {
                ["LITTLEBAKER_SCENE"] = "Scene4", ["LITTLEBAKER_CAKE"] = "1", ["LITTLEBAKER_DATA_DIR"] = data,
                ["LITTLEBAKER_FAST_FORWARD"] = "4",
            });
            // The bowl takes an egg whose point (0.6 above the finger) is in its box, x from -2.25 to 2.25; the
            // finger lets go with the egg's point 0.85 to the right of it, never having been over the bowl.
            game.Drag((5.35f, 0.46f), (3.1f, -2.1f));
            game.Wait(3.5);
            var after = game.Shot();
            // Low on the egg: the hint hand comes back to point at an egg that came back, over its top half.
            var where = after.AtWorld(5.35f, 0.0f);
            bool table = where.R > 200 && where.G > 150 && where.G < 215 && where.B < 175;
            Assert.True(table == goesIn, goesIn ? $"the egg went in: the table shows where it stood, found {where}" : $"the egg came back to its place, found {where}");
        }
        finally
        {
            GameProcess.DeleteFolder(data);
        }
    }
}
