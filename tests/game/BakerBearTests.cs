using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// What a child sees of the bear baker in the cooking steps, read from the scene each frame: which picture
/// it shows, where, what its eyes do, and whether it ever stands on anything of the step.
/// </summary>
internal sealed class BearWatch
{
    public readonly record struct Seen(int Frame, double Time, string Scene, string Picture, Bounds Body, Vector2 Foot, float Lift, Vector2 EyesOff, float Turn, bool NextShows);

    public readonly GamePlay Play;
    public readonly string Scene;
    public readonly List<Seen> Frames = new();
    public readonly List<string> Covered = new();
    private int _frame;

    /// <summary>The bear's foot at rest: the bottom-left corner of the view, 0.08 in from its edges, the bear's picture 1.39 across.</summary>
    public static readonly Vector2 Corner = new(-6.724f, -4.92f);

    public BearWatch(string scene, int cake)
    {
        Scene = scene;
        Play = GamePlay.Start(scene, _ => SelectionScene.selectedCake = cake);
        Play.Game.InputPath = input =>
        {
            Look();
            return input;
        };
    }

    public static GameObject? Bear(Engine engine)
    {
        foreach (var root in engine.RootObjects)
            if (root.Name == "BakerBear" && !root.IsPersistent && !root.IsDestroyed) return root;
        return null;
    }

    private void Look()
    {
        _frame++;
        var engine = Play.Engine;
        if (engine.ActiveScene != Scene) throw new SceneLeft();
        var bear = Bear(engine);
        if (bear is null) return;
        var body = bear.FindPath("Sway/Body")!.GetComponent<SpriteRenderer>()!;
        if (!body.Enabled) return;
        var eyes = bear.FindPath("Sway/Eyes")!.GetComponent<SpriteRenderer>()!;
        var b = body.Bounds;
        // Where the eyes sit on the face, unturned by the sway, in world units.
        var eyesAt = (eyes.Transform.LocalPosition - body.Transform.LocalPosition) * bear.Transform.LocalScale.X;
        var foot = bear.Transform.Position;
        var next = SceneReading.Next(engine);
        var turn = bear.FindPath("Sway")!.Transform.LocalRotation;
        float degrees = 2f * MathF.Atan2(turn.Z, turn.W) * 180f / MathF.PI;
        // How far the swaying bear is lifted off its foot, in world units.
        float lift = bear.FindPath("Sway")!.Transform.LocalPosition.Y * bear.Transform.LocalScale.Y;
        Frames.Add(new Seen(_frame, engine.Time.UnscaledTime, engine.ActiveScene!, eyes.Enabled ? body.Sprite!.Name : body.Sprite!.Name + "/no-eyes", b, new Vector2(foot.X, foot.Y),
            lift, new Vector2(eyesAt.X, eyesAt.Y), degrees, next is { ActiveInHierarchy: true }));
        CheckNothingCovered(engine, bear, body, b);
    }

    /// <summary>Every picture, place and button of the step the child can see or reach: none may share a point with the bear, nor be drawn beneath it.</summary>
    private void CheckNothingCovered(Engine engine, GameObject bear, SpriteRenderer body, Bounds bearBox)
    {
        var sprites = new List<SpriteRenderer>();
        var places = new List<BoxCollider2D>();
        var images = new List<Image>();
        foreach (var root in engine.RootObjects)
        {
            if (root == bear || root.IsPersistent) continue;
            root.GetComponentsInChildren(sprites);
            root.GetComponentsInChildren(places);
            root.GetComponentsInChildren(images);
        }
        foreach (var s in sprites)
        {
            if (!s.Enabled || s.Sprite is null || s.Alpha <= 0f || s.SortingLayerName == "Background") continue;
            if (s.SortingLayer <= body.SortingLayer) Covered.Add($"{s.GameObject.Path} is drawn beneath the bear");
            if (Touch(s.Bounds, bearBox)) Covered.Add($"frame {_frame}: the bear covers {s.GameObject.Path} ({s.Bounds.Min}-{s.Bounds.Max})");
        }
        foreach (var p in places)
            if (Touch(p.Bounds, bearBox)) Covered.Add($"frame {_frame}: the bear covers the place {p.GameObject.Path} ({p.Bounds.Min}-{p.Bounds.Max})");
        foreach (var i in images)
        {
            if (!i.Enabled || i.Sprite is null || i.Alpha <= 0f) continue;
            var box = i.Rect.WorldBounds(i.Transform.WorldMatrix);
            if (Touch(box, bearBox)) Covered.Add($"frame {_frame}: the bear covers {i.GameObject.Path}");
        }
    }

    private static bool Touch(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    /// <summary>Plays the step through as a child would (see <see cref="StepPlayer"/>), and on a little after it is done.</summary>
    public void PlayThrough()
    {
        try
        {
            StepPlayer.PlayToNext(Play, 150f);
            Play.Game.RunFor(2f);
        }
        catch (SceneLeft)
        {
            // The oven steps open the next oven once their door is shut: the step is over.
        }
    }

    /// <summary>The frames, in order, in which the bear's picture changed to <paramref name="picture"/>.</summary>
    public List<int> Starts(string picture)
    {
        var starts = new List<int>();
        for (int i = 0; i < Frames.Count; i++)
            if (Frames[i].Picture == picture && (i == 0 || Frames[i - 1].Picture != picture)) starts.Add(i);
        return starts;
    }

    public sealed class SceneLeft : Exception;
}

public class BakerBearTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string, int, int> EveryStepAndCake
    {
        get
        {
            // How many things land in their place in each step, as the child plays it: the three dry
            // packs and the milk; two eggs, the cheese, the flavour and the mixer; three tins filled; the
            // tin into the oven and onto the plate; a candle, a flower and a topper.
            (string Scene, int Landings)[] steps =
            [
                (SceneNames.Scene3, 4), (SceneNames.Scene4, 5), (SceneNames.Scene5, 3), (SceneNames.Scene6, 2),
                (SceneNames.Scene7, 2), (SceneNames.Scene8, 2), (SceneNames.Scene9, 3),
            ];
            var data = new TheoryData<string, int, int>();
            foreach (var (scene, landings) in steps)
                for (int cake = 1; cake <= 3; cake++) data.Add(scene, cake, landings);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(EveryStepAndCake))]
    public void Through_every_step_the_bear_stands_in_the_corner_beneath_everything_cheers_at_each_landing_and_claps_once_at_the_end(string scene, int cake, int landings)
    {
        var watch = new BearWatch(scene, cake);
        watch.PlayThrough();
        var seen = watch.Frames;
        Assert.True(seen.Count > 150, $"the bear was seen in only {seen.Count} frames");

        // It keeps to the bottom-left corner, inside the view, and never covers anything of the step.
        Assert.Empty(watch.Covered.Take(5));
        foreach (var f in seen)
        {
            Assert.Equal(BearWatch.Corner.X, f.Foot.X, 2);
            Assert.Equal(BearWatch.Corner.Y, f.Foot.Y, 2);
            Assert.True(f.Body.Min.X >= -7.55f && f.Body.Max.X <= -5.9f && f.Body.Min.Y >= -5f && f.Body.Max.Y <= -3.1f,
                $"frame {f.Frame}: the bear's picture spans {f.Body.Min}-{f.Body.Max}");
        }

        // A hop and a cheer, with the bear's hum, for every landing: from the frame of the hum, for 0.9 s
        // after the last of a quick series of landings, unless the clap comes first.
        var hums = watch.Play.Audio.PlayedAudible("BearCheer");
        Assert.Equal(landings, hums.Count);
        // Under the step's own sounds: at half their level.
        Assert.All(hums, h => Assert.Equal(0.5f, h.Volume, 3));
        var cheers = new List<int>();
        foreach (var hum in hums)
        {
            int start = seen.FindIndex(f => f.Time >= hum.Time - 1e-6);
            cheers.Add(start);
            // The landing that finishes the step is answered by the clap at once.
            Assert.Equal(seen[start].NextShows && !seen[start - 1].NextShows ? "bear_clap_shut" : "bear_cheer", seen[start].Picture);
            Assert.InRange(seen[start].Lift, 0f, 0.06f);
            bool another = hums.Any(h => h.Time > hum.Time && h.Time < hum.Time + 0.9);
            if (another) continue;
            Assert.InRange(seen.Skip(start).Take(21).Max(f => f.Lift), 0.18f, 0.2f);
            Assert.Equal(0f, seen[start + 22].Lift, 2);
            int length = seen.Skip(start).TakeWhile(f => f.Picture == "bear_cheer").Count();
            Assert.True(length is >= 53 and <= 55 || seen[start + length].Picture.StartsWith("bear_clap"), $"a cheer of {length} frames");
        }

        // One clap, after the last landing: paws together and apart, beat after beat, for 1.2 s.
        var claps = watch.Starts("bear_clap_shut");
        Assert.Equal(4, claps.Count);
        int clap = claps[0];
        Assert.True(clap >= cheers[^1], "the clap comes with or after the last landing");
        // Together every 0.3 s: four times in 1.2 s.
        Assert.InRange(claps[^1] - clap, 3 * 18 - 1, 3 * 18 + 1);
        Assert.Equal("bear_clap_open", seen[clap + 10].Picture);
        Assert.DoesNotContain(seen.Skip(clap + 75), f => f.Picture.StartsWith("bear_clap"));
        if (seen.FindIndex(f => f.NextShows) is int next and >= 0)
            Assert.InRange(clap - next, 0, 1);
    }

    [Fact]
    public void Left_alone_the_bear_sways_gently_and_blinks_now_and_then_and_does_nothing_else()
    {
        var watch = new BearWatch(SceneNames.Scene3, 1);
        watch.Play.Game.RunFor(8f);
        var seen = watch.Frames;
        Assert.All(seen, f => Assert.Contains(f.Picture, new[] { "bear_stand", "bear_blink/no-eyes" }));
        var blinks = watch.Starts("bear_blink/no-eyes");
        Assert.InRange(blinks.Count, 2, 3);
        foreach (int b in blinks)
            Assert.InRange(seen.Skip(b).TakeWhile(f => f.Picture == "bear_blink/no-eyes").Count(), 7, 10);
        Assert.InRange(blinks[1] - blinks[0], 180, 204);
        // Swaying both ways, never more than three degrees.
        Assert.InRange(seen.Max(f => f.Turn), 2.5f, 3.05f);
        Assert.InRange(seen.Min(f => f.Turn), -3.05f, -2.5f);
        Assert.Empty(watch.Play.Audio.Played("BearCheer"));
    }

    [Theory]
    [InlineData(4f, 3f)]     // up and to the right, over the hooks
    [InlineData(-4f, 2f)]    // up and to the left, over the shelf
    [InlineData(3f, -4f)]    // down at the right
    public void Its_eyes_follow_the_carried_item(float x, float y)
    {
        var watch = new BearWatch(SceneNames.Scene3, 1);
        var game = watch.Play.Game;
        game.RunFor(0.5f);
        var atRest = watch.Frames[^1].EyesOff;
        var flour = watch.Play.Find("Table/Floor");
        var from = flour.Transform.Position;
        game.Down(new Vector2(from.X, from.Y));
        game.Hold(2);
        game.MoveTo(new Vector2(x, y), 20);
        game.Hold(3);
        var item = flour.Transform.Position;
        var eyes = watch.Frames[^1].EyesOff - atRest;
        // Five pixels of the picture, at the bear's size in the step (0.6): 0.03 of a unit.
        Assert.Equal(0.03f, eyes.Length(), 3);
        var bear = BearWatch.Bear(watch.Play.Engine)!.FindPath("Sway/Eyes")!.Transform.Position;
        var towards = Vector2.Normalize(new Vector2(item.X - bear.X, item.Y - bear.Y));
        Assert.True(Vector2.Dot(Vector2.Normalize(eyes), towards) > 0.99f, $"the eyes look {eyes}, the item is {towards} away");
        game.Up();
        game.RunFor(1f);
        Assert.Equal(0f, (watch.Frames[^1].EyesOff - atRest).Length(), 3);
    }

    [Fact]
    public void A_touch_on_the_bear_is_taken_by_nothing()
    {
        var watch = new BearWatch(SceneNames.Scene3, 1);
        var game = watch.Play.Game;
        game.RunFor(0.5f);
        var tweens = watch.Play.Tweens.All.Count;
        foreach (var at in new[] { new Vector2(-6.6f, -4f), new Vector2(-6.2f, -3.3f), new Vector2(-7f, -4.6f) })
        {
            game.Down(at);
            game.Hold(3);
            game.MoveTo(at + new Vector2(1f, 1f), 5);
            game.Up();
            game.RunFor(0.3f);
        }
        Assert.Empty(watch.Play.Audio.Played("NotNow"));
        Assert.Empty(watch.Play.Audio.Played("ItemPick"));
        Assert.Empty(watch.Play.Audio.Played("BearCheer"));
        Assert.Equal(tweens, watch.Play.Tweens.All.Count);
    }

    [Theory]
    [InlineData(1, "bear_taste_1/no-eyes")]   // chocolate: eyes shut in bliss, hearts
    [InlineData(2, "bear_taste_2/no-eyes")]   // strawberry: star eyes and a grin
    [InlineData(3, "bear_taste_3/no-eyes")]   // blueberry: wide eyes and an "ooh"
    public void While_the_cake_is_eaten_it_licks_its_lips_at_each_bite_and_tastes_the_last_crumb_with_the_cake_s_face(int cake, string tasting)
    {
        var watch = new BearWatch(SceneNames.Scene9, cake);
        var table = watch.Play;
        table.Click("Canvas/BtnCandle");
        table.Click("Canvas/BtnFloral");
        table.Click("Canvas/BtnCartoon");
        table.Game.RunFor(1.5f);
        table.Click("Canvas/BtnNext");
        table.Game.RunFor(1.5f);
        var step = table.Find("Controller").GetComponent<Scene9>()!;
        var box = table.Find("Table/EatRect").GetComponent<BoxCollider2D>()!.Bounds;

        Assert.Equal(3, table.Audio.PlayedAudible("BearCheer").Count);
        int bites = 0;
        for (float y = box.Max.Y - 0.25f; y >= box.Min.Y && !step.IsEaten; y -= 0.7f)
            for (float x = box.Min.X + 0.3f; x <= box.Max.X && !step.IsEaten; x += 0.7f)
            {
                int before = watch.Frames.Count;
                float left = step.CakeLeft;
                table.Game.Down(new Vector2(x, y));
                table.Game.Up();
                table.Game.RunFor(0.7f);
                if (step.IsEaten || step.CakeLeft >= left) continue;
                bites++;
                // The lick shows from the frame of the bite, for 0.6 s.
                var after = watch.Frames.Skip(before).ToList();
                Assert.Equal("bear_lick", after[1].Picture);
                Assert.Equal(36, after.Skip(1).TakeWhile(f => f.Picture == "bear_lick").Count());
            }
        Assert.True(step.IsEaten, $"the cake was not eaten after {bites} bites");
        Assert.True(bites > 5);
        // A decoration that goes with a bite, or tips off, is no landing: no hum while eating.
        Assert.Equal(3, table.Audio.PlayedAudible("BearCheer").Count);
        table.Game.RunFor(3f);
        var end = watch.Frames.SkipWhile(f => f.Picture != tasting).ToList();
        Assert.True(end.Count > 150, $"the bear shows {watch.Frames[^1].Picture} at the end");
        Assert.All(end, f => Assert.Equal(tasting, f.Picture));
        Assert.Empty(watch.Covered.Take(5));
    }
}
