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

/// <summary>
/// Each ingredient lies in the bowl as food does: drawn in the order it went in, the later over the earlier,
/// the cheese beside the eggs rather than over them, the poured flavour solid, and the bowl's front over all.
/// </summary>
public class BowlOfIngredientsTests
{
    private static readonly string[] Items = { "Table/Eggs/Egg1", "Table/Eggs/Egg2", "Table/Cheez", "Table/Chocolate" };

    private static GamePlay AddFourIngredients(int cake)
    {
        var play = GamePlay.Start(SceneNames.Scene4, _ => SelectionScene.selectedCake = cake);
        var box = play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds;
        foreach (var item in Items)
        {
            play.Game.Down(play.WorldXY(item));
            play.Game.MoveTo(new Vector2(box.Center.X, box.Center.Y - TouchDispatch.Lift));
            play.Game.Up();
            play.Game.RunUntil(() => !play.Find(item).ActiveSelf, 10f);
        }
        return play;
    }

    /// <summary>Where in the frame's drawing order each picture comes, by its name (the first draw of it).</summary>
    private static List<string> DrawOrder(Engine engine)
    {
        var frame = new RenderList();
        RenderListBuilder.Build(engine, frame);
        return frame.World.Select(d => d.Sprite.Name).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_the_eggs_the_cheese_and_the_flavour_each_lies_over_what_came_before_and_the_flavour_hides_what_it_covers(int cake)
    {
        var play = AddFourIngredients(cake);
        var order = DrawOrder(play.Engine);
        int egg1 = order.IndexOf("egg_in_bowl"), egg2 = order.LastIndexOf("egg_in_bowl");
        int cheese = order.IndexOf("cheese_in_bowl"), flavour = order.IndexOf($"flavour_in_bowl_{cake}");
        int batter = order.IndexOf($"batter_bowl_{cake}"), front = order.IndexOf("bowl_front");
        Assert.True(egg1 >= 0 && egg1 < egg2 && egg2 < cheese && cheese < flavour && flavour < batter && batter < front,
            $"drawn in the order: eggs {egg1}, {egg2}, cheese {cheese}, flavour {flavour}, batter {batter}, the bowl's front {front}");

        // The flavour is solid and fully spread; the batter's colour is not there yet.
        var pool = play.Find("Table/Bowl/FlavourInBowl");
        Assert.Equal(1f, pool.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Equal(1f, pool.Transform.LocalScale.X, 3);
        Assert.Equal(0f, play.Find("Table/Bowl/ChocolateInBowl").GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    [Fact]
    public void The_cheese_lies_in_the_bowl_beside_the_eggs_not_over_them()
    {
        var play = AddFourIngredients(1);
        var cheese = play.Find("Table/Bowl/CheezInBowl").GetComponent<SpriteRenderer>()!;
        Assert.Equal(1f, cheese.Color.A, 3);
        var c = cheese.Bounds;
        foreach (var egg in new[] { "Table/Bowl/EggInBowl (1)", "Table/Bowl/EggInBowl (2)" })
        {
            // Neither over the egg's yolk (its middle) nor with its own middle on the egg.
            var e = play.Find(egg).GetComponent<SpriteRenderer>()!.Bounds;
            Assert.False(c.Contains(e.Center), $"the cheese {c} lies over the yolk of {egg} {e}");
            Assert.False(e.Contains(c.Center), $"the cheese {c} lies on {egg} {e}");
        }
        // And inside the bowl's opening, seen above its front rim.
        var front = play.Find("Table/Bowl/BowlFront").GetComponent<SpriteRenderer>()!.Bounds;
        Assert.True(c.Max.Y > front.Max.Y && c.Min.X > front.Min.X && c.Max.X < front.Max.X, $"the cheese {c} is not in the bowl's opening over its front {front}");
    }
}

/// <summary>The dry ingredients heap side by side in the bowl and the milk, poured last, spreads around them without hiding them.</summary>
public class DryIngredientsInTheMilkTests
{
    private static readonly string[] Mounds = { "Table/Bowl/Floor_Sprite", "Table/Bowl/Sugar_Sprite", "Table/Bowl/BakingPowder_Sprite" };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_the_milk_each_heap_still_shows_its_top_over_the_milk(int cake)
    {
        var play = GamePlay.Start(SceneNames.Scene3, _ => SelectionScene.selectedCake = cake);
        StepPlayer.PlayToNext(play);

        var frame = new RenderList();
        RenderListBuilder.Build(play.Engine, frame);
        var order = frame.World.Select(d => d.Sprite.Name).ToList();
        int milk = order.IndexOf("milk_in_bowl"), flour = order.IndexOf("flour_in_bowl"), sugar = order.IndexOf("sugar_in_bowl");
        int powder = order.IndexOf("powder_in_bowl"), near = order.IndexOf("milk_in_bowl_front"), front = order.IndexOf("bowl_front");
        // The milk lies under the heaps, and its near side over their feet: they stand in it.
        Assert.True(milk >= 0 && milk < flour && flour < sugar && sugar < powder && powder < near && near < front,
            $"drawn in the order: milk {milk}, flour {flour}, sugar {sugar}, baking powder {powder}, the milk's near side {near}, the bowl's front {front}");

        // Each heap's top (a little under the top of its picture, in its middle) lies on none of the heaps
        // poured after it, and above the bowl's front rim: a child sees all three in the milk. The rim's inner
        // edge is the lower half of the opening, an ellipse 152 by 50 of the front's 360 by 220 picture pixels
        // whose middle lies 4 pixels under the picture's top.
        var boxes = Mounds.Select(m => play.Find(m).GetComponent<SpriteRenderer>()!.Bounds).ToArray();
        var rim = play.Find("Table/Bowl/BowlFront").GetComponent<SpriteRenderer>()!.Bounds;
        float perPixel = rim.Size.X / 360f;
        float RimAt(float x)
        {
            float u = (x - rim.Center.X) / (152f * perPixel);
            return rim.Max.Y - 4f * perPixel - 50f * perPixel * MathF.Sqrt(MathF.Max(0f, 1f - u * u));
        }
        for (int i = 0; i < boxes.Length; i++)
        {
            var top = new Vector2(boxes[i].Center.X, boxes[i].Max.Y - 0.15f);
            Assert.True(top.Y > RimAt(top.X) + 0.3f, $"the top of {Mounds[i]} {top} is behind the bowl's front {rim}");
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[j].Contains(top), $"the top of {Mounds[i]} {top} is under {Mounds[j]} {boxes[j]}");
        }
    }
}
