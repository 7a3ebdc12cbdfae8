using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// The baked layer is served where the cake on the plate is, the layers already on it included, and the hand
/// shows that place. The places are world points where the play-test's children put the carried tin (its
/// pivot is the tin's bottom): on top of the cake, and on the plate's right side.
/// </summary>
public class OvenServingPlaceTests
{
    private static OvenPlay BakedIn(string scene) => new OvenPlay(scene).Baked();

    /// <summary>Carries the baked tin so that its bottom comes to the world point (x, y), without letting go.</summary>
    private static void CarryTo(OvenPlay o, float x, float y)
    {
        o.Game.Down(o.ShapeCentre);
        o.Game.MoveTo(new Vector2(x, y - TouchDispatch.Lift), 10);
    }

    [Theory]
    [InlineData(SceneNames.Scene7, 5.31f, -0.9f)]    // on top of the bottom layer
    [InlineData(SceneNames.Scene7, 5.31f, -0.2f)]    // held a little above it
    [InlineData(SceneNames.Scene7, 6.9f, -1.2f)]     // over the plate's right side
    [InlineData(SceneNames.Scene8, 5.31f, -0.1f)]    // on top of the two layers
    [InlineData(SceneNames.Scene8, 5.31f, 0.6f)]     // held a little above them
    [InlineData(SceneNames.Scene8, 6.9f, -0.4f)]
    [InlineData(SceneNames.Scene6, 5.31f, -2.3f)]    // on the empty plate
    [InlineData(SceneNames.Scene6, 6.9f, -2.0f)]
    public void The_baked_tin_put_onto_the_cake_on_the_plate_is_served(string scene, float x, float y)
    {
        var o = BakedIn(scene);
        CarryTo(o, x, y);
        Assert.Null(o.Selected);
        Assert.False(o.ShapeInfo.IsTouchAble);
        o.Game.Up();
        o.Game.RunFor(0.6f);
        Assert.True(o.ShapeInfo.IsPlaceOnDummy);
    }

    [Theory]
    [InlineData(SceneNames.Scene7, 2.7f, -1.98f)]    // the bare table between the oven and the plate
    [InlineData(SceneNames.Scene7, 5.31f, 0.9f)]     // high over the cake, on the wall
    [InlineData(SceneNames.Scene8, 5.31f, 1.7f)]
    [InlineData(SceneNames.Scene6, 5.31f, -0.2f)]    // high over the empty plate
    public void Let_go_away_from_the_plate_and_its_cake_the_baked_tin_goes_back_into_the_oven(string scene, float x, float y)
    {
        var o = BakedIn(scene);
        CarryTo(o, x, y);
        Assert.NotNull(o.Selected);
        o.Game.Up();
        o.Game.RunFor(0.45f);
        Assert.False(o.ShapeInfo.IsPlaceOnDummy);
        Assert.True(Vector3.Distance(new Vector3(1.14f, 0.53f, 0f), o.ShapeLocal) < 1e-3f);
    }

    [Theory]
    [InlineData(SceneNames.Scene6, "")]
    [InlineData(SceneNames.Scene7, "/Cake")]
    [InlineData(SceneNames.Scene8, "/Cake (1)")]
    public void While_the_baked_tin_is_carried_the_hand_rests_on_the_top_of_the_cake_on_the_plate(string scene, string top)
    {
        var o = BakedIn(scene);
        o.Game.Down(o.ShapeCentre);
        o.Game.Hold(65);   // the hop takes a second
        var tip = o.Find(OvenPlay.Hand).Transform.Position;
        var onPlate = o.Find(OvenPlay.Plate + top).GetComponent<SpriteRenderer>()!.Bounds;
        Assert.True(onPlate.Contains(tip), $"the fingertip {tip} is not on {OvenPlay.Plate + top} {onPlate}");
        // And over the top of it: in its upper half.
        Assert.True(tip.Y > onPlate.Center.Y, $"the fingertip {tip} is low on {onPlate}");
    }
}

/// <summary>
/// From one oven to the next the cake does not move: each oven starts with the layers on the plate drawn
/// where, and as large as, the last oven's frame showed them; no tin is left to vanish at the cut.
/// </summary>
public class OvenCutTests
{
    /// <summary>A cake layer, or a tin, as a frame draws it: its picture and its box in the world.</summary>
    private readonly record struct Drawn(string Picture, Vector2 Min, Vector2 Max);

    private static List<Drawn> Frame(Engine engine, string prefix)
    {
        var list = new RenderList();
        RenderListBuilder.Build(engine, list);
        var found = new List<Drawn>();
        foreach (var draw in list.World)
        {
            if (!draw.Sprite.Name.StartsWith(prefix, StringComparison.Ordinal) || draw.Color.A == 0) continue;
            var s = draw.Sprite;
            var corners = new[] { s.Min, new Vector2(s.Max.X, s.Min.Y), new Vector2(s.Min.X, s.Max.Y), s.Max }
                .Select(c => Vector2.Transform(c, draw.Transform)).ToArray();
            found.Add(new Drawn(s.Name, corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max)));
        }
        return found.OrderBy(d => d.Picture, StringComparer.Ordinal).ToList();
    }

    private static bool InView(Drawn d) => d.Max.X > -7.5f && d.Min.X < 7.5f && d.Max.Y > -5f && d.Min.Y < 5f;

    /// <summary>Serves the oven's layer, shuts the door and steps to the next scene; returns the layers and tins of the last frame of this oven and the first of the next.</summary>
    private static (List<Drawn> Last, List<Drawn> First, List<Drawn> LastTins, List<Drawn> FirstTins) Cut(GamePlay play)
    {
        var o = new OvenPlay(play).Served();
        o.TapDoor();
        string scene = play.Game.ActiveScene!;
        List<Drawn> last = Frame(play.Engine, "layer_"), lastTins = Frame(play.Engine, "tin_");
        for (int i = 0; i < 300 && play.Game.ActiveScene == scene; i++)
        {
            last = Frame(play.Engine, "layer_");
            lastTins = Frame(play.Engine, "tin_");
            play.Game.Step();
        }
        Assert.NotEqual(scene, play.Game.ActiveScene);
        return (last, Frame(play.Engine, "layer_"), lastTins, Frame(play.Engine, "tin_"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_oven_starts_with_the_cake_exactly_where_and_as_large_as_the_last_one_ended(int cake)
    {
        var play = GamePlay.Start(SceneNames.Scene6, _ => SelectionScene.selectedCake = cake);
        foreach (var (next, layers) in new[] { (SceneNames.Scene7, new[] { $"layer_{cake}_3" }), (SceneNames.Scene8, new[] { $"layer_{cake}_2", $"layer_{cake}_3" }) })
        {
            var (last, first, lastTins, firstTins) = Cut(play);
            Assert.Equal(next, play.Game.ActiveScene);
            Assert.Equal(layers, last.Select(d => d.Picture));
            Assert.Equal(layers, first.Select(d => d.Picture));
            for (int i = 0; i < layers.Length; i++)
            {
                Assert.True(Vector2.Distance(last[i].Min, first[i].Min) < 1e-3f && Vector2.Distance(last[i].Max, first[i].Max) < 1e-3f,
                    $"{layers[i]} going into {next}: it ended at {last[i].Min}..{last[i].Max} and starts at {first[i].Min}..{first[i].Max}");
            }
            Assert.DoesNotContain(lastTins, InView);
            Assert.DoesNotContain(firstTins, InView);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_three_layers_stand_stacked_on_the_plate_when_the_last_oven_is_done(int cake)
    {
        var o = new OvenPlay(SceneNames.Scene8, cake).Served();
        var layers = Frame(o.Play.Engine, "layer_");
        Assert.Equal([$"layer_{cake}_1", $"layer_{cake}_2", $"layer_{cake}_3"], layers.Select(d => d.Picture));
        // One above the other, each centred on the plate (world x 5.3125), each smaller than the one beneath.
        for (int i = 0; i < 3; i++) Assert.Equal(5.3125f, (layers[i].Min.X + layers[i].Max.X) / 2f, 2);
        Assert.True(layers[0].Min.Y > layers[1].Min.Y && layers[1].Min.Y > layers[2].Min.Y);
        Assert.True(layers[0].Max.X - layers[0].Min.X < layers[1].Max.X - layers[1].Min.X);
        Assert.DoesNotContain(Frame(o.Play.Engine, "tin_"), InView);
    }
}
