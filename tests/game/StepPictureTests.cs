using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The bowl of batter empties as it fills the tins: a third with each pour, nothing after the last.</summary>
public class BowlEmptiesTests
{
    private const string Bowl = "Table/Bowl", BatterInBowl = "Table/Bowl/ChocolateInBowl";
    private static readonly string[] Tins = { "Table/Shape_3", "Table/Shape_2", "Table/Shape_1" };

    private static void Pour(GamePlay play, string tin)
    {
        var b = play.Find(Bowl).GetComponent<SpriteRenderer>()!.Bounds;
        var box = play.Find(tin).GetComponent<BoxCollider2D>()!.Bounds;
        play.Game.Down(new Vector2(b.Center.X, b.Center.Y));
        play.Game.MoveTo(new Vector2(box.Center.X, box.Center.Y - TouchDispatch.Lift));
        play.Game.Up();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_pour_takes_a_third_of_the_batter_out_of_the_bowl_while_the_tin_fills(int cake)
    {
        var play = GamePlay.Start(SceneNames.Scene5, _ => SelectionScene.selectedCake = cake);
        play.Game.RunFor(2.1f);
        var batter = play.Find(BatterInBowl);
        var sprite = batter.GetComponent<SpriteRenderer>()!;
        Assert.Equal(1f, batter.Transform.LocalScale.X, 3);
        Assert.Equal(1.68f, batter.Transform.LocalPosition.Y, 3);

        // Surface scale and height in the bowl after each tin, and whether any batter shows.
        var after = new (float Scale, float Y, float Alpha)[] { (0.8333f, 1.6067f, 1f), (0.6667f, 1.5333f, 1f), (0.5f, 1.46f, 0f) };
        for (int k = 0; k < 3; k++)
        {
            double t0 = play.Engine.Time.Time;
            float scaleBefore = batter.Transform.LocalScale.X;
            Pour(play, Tins[k]);
            // The drop, 0.5 s to the pouring place and 0.5 s tilting, 0.6 s before the batter flows: the bowl
            // is as full as before until then, and halfway down once the tin is half full.
            play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 1.55, 5f);
            Assert.Equal(scaleBefore, batter.Transform.LocalScale.X, 3);
            play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 2.6, 5f);
            Assert.InRange(batter.Transform.LocalScale.X, (scaleBefore + after[k].Scale) / 2f - 0.02f, (scaleBefore + after[k].Scale) / 2f + 0.02f);
            Assert.InRange(play.Find(Tins[k] + "/Cake").Transform.LocalScale.X, 0.45f, 0.55f);

            play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 5f, 6f);
            Assert.Equal(after[k].Scale, batter.Transform.LocalScale.X, 3);
            Assert.Equal(after[k].Y, batter.Transform.LocalPosition.Y, 3);
            Assert.Equal(after[k].Alpha, sprite.Color.A, 3);
        }
    }
}
