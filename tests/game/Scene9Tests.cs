/*
 * Plays the decorating and eating step of the real game with simulated presses, touches and
 * frames, and checks what shows, moves and sounds. The tests that play the step build a
 * DecoratingTable, which sets the chosen cake and opens the scene, then press buttons through Play
 * and move the clock through Game. Their expected numbers come from the recorded tweens, the sound
 * counts and the active flags. Eating needs all three kinds put on and Next pressed, which
 * StartEating does in that order. The content tests instead hand SceneCopy an edit to the scene's
 * JSON and read the problems its validation reports.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The decorating step as a player meets it: one run of the real game opened at "Scene9".</summary>
internal sealed class DecoratingTable
{
    public const string Candle = "Canvas/BtnCandle", Floral = "Canvas/BtnFloral", Cartoon = "Canvas/BtnCartoon";
    public const string Next = "Canvas/BtnNext", EatNow = "Canvas/EatNow", Hand = "Canvas/Hand";

    public readonly GamePlay Play;
    public readonly Scene9 Step;

    /// <summary>
    /// The choice lives in a static field that outlasts a scene, so it is written on each
    /// construction, even for 0, and through the start callback so that it is in place when the
    /// scene chooses which cake to show.
    /// </summary>
    public DecoratingTable(int cake = 0)
    {
        Play = GamePlay.Start(SceneNames.Scene9, _ => SelectionScene.selectedCake = cake);
        Step = Play.Find("Controller").GetComponent<Scene9>()!;
    }

    public TestGame Game => Play.Game;

    public bool Shows(string path) => Play.Find(path).ActiveSelf;

    /// <summary>
    /// Read afresh from the collider on each use. Bounds.Contains, Min and Max all refer to the
    /// same box that decides whether a touch bites.
    /// </summary>
    public Bounds EatBox => Play.Find("Table/EatRect").GetComponent<BoxCollider2D>()!.Bounds;

    public Vector2 OnTheCake => new(EatBox.Center.X, EatBox.Center.Y);

    /// <summary>Every bite taken so far: the active copies of the bite template at the scene's root.</summary>
    public List<GameObject> Bites()
    {
        // The template is itself a root object called "Bite" but stays inactive, so ActiveSelf is
        // what keeps it out of the count. The list follows the order of the root objects, and
        // tests take the last entry as the newest bite.
        var bites = new List<GameObject>();
        foreach (var root in Play.Engine.RootObjects)
            if (root.Name == "Bite" && root.ActiveSelf && root.GetComponent<SpriteMask>() is not null) bites.Add(root);
        return bites;
    }

    /// <summary>
    /// A raw touch at a point in the scene, unlike Play.Click, which presses a named button. Down
    /// alone takes the bite; Up ends the touch so that the next Down begins a new one.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Game.Down(at);
        Game.Up();
    }

    /// <summary>
    /// One press of each kind is enough to bring up Next, and leaves the first variant of each on
    /// the cake.
    /// </summary>
    public void DecorateAll()
    {
        Play.Click(Candle);
        Play.Click(Floral);
        Play.Click(Cartoon);
    }

    /// <summary>Decorates, presses Next and waits until the badge, the hand and the end buttons have settled.</summary>
    public void StartEating()
    {
        // Next is hidden until the three kinds are on, so the order matters. The wait covers the
        // badge (0.3 s delay and 0.3 s pop), after which the hand appears, and the 0.5 s slide of
        // the end buttons: about 1.1 s, with a little to spare.
        DecorateAll();
        Play.Click(Next);
        Game.RunFor(1.2f);
    }

    /// <summary>Which variants of a kind show, by their number in the list (1 for the first).</summary>
    public static List<int> Shown(List<GameObject> variants) =>
        Enumerable.Range(0, variants.Count).Where(i => variants[i].ActiveSelf).Select(i => i + 1).ToList();
}

public class Scene9StartTests
{
    [Fact]
    public void The_title_pops_in_after_a_second_the_hand_points_at_the_candles_and_the_three_kinds_and_Next_pulse()
    {
        var t = new DecoratingTable();
        var tweens = t.Play.Tweens;
        Assert.Equal(1.5f, t.Play.Engine.Camera.Aspect);
        Assert.Equal(0f, t.Play.Find("Canvas/Title").Transform.LocalScale.X);
        t.Game.RunFor(1.05f);   // the title waits a second before it starts

        // Single also proves that nothing else has animated the title. With a delay of 1 s and a
        // duration of 0.3 s it reaches full size at 1.3 s, so at 1.05 s it has only just begun.
        var title = Assert.Single(tweens.Of(t.Play.Find("Canvas/Title")));
        Assert.Equal((TweenKind.Scale, 0.6954001f, 0.3f, Ease.OutBack, 1f, 1), (title.Kind, title.To.X, title.Duration, title.Ease, title.Delay, title.Loops));

        // The hand shows the first decorating button, pulsing; it wags over the cake only once the eating starts.
        var handPulse = Assert.Single(tweens.Of(t.Play.Find(DecoratingTable.Hand)));
        // Loops of -1 means endless, and Yoyo runs each second pass backwards, so one full swell
        // and return takes twice the duration, here 0.4 s.
        Assert.Equal((TweenKind.Scale, 1.1f, 0.2f, Ease.Linear, -1, LoopType.Yoyo), (handPulse.Kind, handPulse.To.X, handPulse.Duration, handPulse.Ease, handPulse.Loops, handPulse.LoopType));
        Pointing.AtButton(t.Play, DecoratingTable.Hand, DecoratingTable.Candle);

        // The decoration buttons start their pulse in the order candle, topper, flower, then Next its own.
        var pulses = tweens.All.Where(r => r.Kind == TweenKind.Scale && r.Loops == -1 && r.Target.Name != "Hand").ToList();
        // Comparing sequences checks order and count together: a fifth endless scale tween would
        // fail here. The hand's pulse is endless too, hence its removal by name above.
        Assert.Equal(new[] { "BtnCandle", "BtnCartoon", "BtnFloral", "BtnNext" }, pulses.Select(p => p.Target.Name));
        foreach (var pulse in pulses.Take(3))
            Assert.Equal((0.9f, 0.5f, Ease.Linear, LoopType.Yoyo), (pulse.To.X, pulse.Duration, pulse.Ease, pulse.LoopType));
        // Index 3 is Next only because the order was checked just before; it beats faster than the
        // other three, 0.3 s against 0.5 s.
        Assert.Equal((0.9f, 0.3f, Ease.Linear, LoopType.Yoyo), (pulses[3].To.X, pulses[3].Duration, pulses[3].Ease, pulses[3].LoopType));

        // Next is already pulsing although it is hidden, so it is in mid-pulse whenever it
        // appears.
        Assert.False(t.Shows(DecoratingTable.Next));
        Assert.False(t.Shows(DecoratingTable.EatNow));
        foreach (var kind in new[] { t.Step.Candle_List, t.Step.Floral_List, t.Step.Cartoon_List })
            Assert.Empty(DecoratingTable.Shown(kind));
    }

    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, true)]
    public void The_chosen_cake_alone_stands_on_the_stand(int cake, bool one, bool two, bool three)
    {
        var t = new DecoratingTable(cake);
        Assert.Equal((one, two, three), (t.Shows("Table/Cake1"), t.Shows("Table/Cake2"), t.Shows("Table/Cake3")));
    }

    /// <summary>
    /// 0 is no choice at all, while 4 and -1 lie just outside the range 1 to 3 on either side. All
    /// of them must leave the cakes untouched.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Without_a_choice_the_cakes_stay_as_the_scene_has_them(int cake)
    {
        // The scene by itself, with every cake shown before it starts: a missing choice must leave them all.
        GameRun.StartFresh();
        SelectionScene.selectedCake = cake;
        // DecoratingTable cannot be used here because the scene has already started when its
        // constructor returns. Loading by hand leaves a gap before the first Step in which the
        // cakes can be switched on.
        var game = TestGame.ForContent(GamePlay.Registry);
        game.Load(SceneNames.Scene9);
        // If the step hid cakes for an unknown number, or fell back to the first, one of these
        // three would be inactive after the steps below.
        foreach (var name in new[] { "Table/Cake1", "Table/Cake2", "Table/Cake3" }) game.Find(name).SetActive(true);
        game.Step(2);
        Assert.True(game.Find("Table/Cake1").ActiveSelf && game.Find("Table/Cake2").ActiveSelf && game.Find("Table/Cake3").ActiveSelf);
    }

    [Fact]
    public void Opened_by_itself_the_step_shows_the_first_cake_as_the_scene_is_made()
    {
        // With no choice the step switches nothing, as the test above shows, so this result comes
        // from the active flags in the scene file and not from a rule in the code.
        var t = new DecoratingTable(0);
        Assert.Equal((true, false, false), (t.Shows("Table/Cake1"), t.Shows("Table/Cake2"), t.Shows("Table/Cake3")));
    }
}

public class Scene9DecoratingTests
{
    /// <summary>
    /// Builds the six orders of three kinds: three choices for the first, two for the second, and
    /// Single picks the one left over. Candle then Floral, for example, gives Cartoon as the third.
    /// </summary>
    public static TheoryData<string, string, string> Orders()
    {
        var kinds = new[] { DecoratingTable.Candle, DecoratingTable.Floral, DecoratingTable.Cartoon };
        var data = new TheoryData<string, string, string>();
        foreach (var a in kinds)
            foreach (var b in kinds.Where(k => k != a))
                data.Add(a, b, kinds.Single(k => k != a && k != b));
        return data;
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Next_shows_the_moment_the_third_kind_is_first_put_on_in_any_order(string first, string second, string third)
    {
        var t = new DecoratingTable();
        // Six presses on two kinds come before the third kind. A step that counted presses would
        // show Next at the third one; only counting different kinds keeps it hidden here.
        for (int i = 0; i < 3; i++) t.Play.Click(first);
        Assert.False(t.Shows(DecoratingTable.Next));
        t.Play.Click(second);
        t.Play.Click(first);
        t.Play.Click(second);
        Assert.False(t.Shows(DecoratingTable.Next));
        t.Play.Click(third);
        // No frames are run between the press and this check, so Next has to appear in the press
        // itself and not after a delay.
        Assert.True(t.Shows(DecoratingTable.Next));

        // It stays once shown, and the kinds go on cycling.
        t.Play.Click(third);
        t.Play.Click(first);
        Assert.True(t.Shows(DecoratingTable.Next));
    }

    [Fact]
    public void One_kind_pressed_many_times_never_shows_Next()
    {
        var t = new DecoratingTable();
        // The pause of 0.3 s lets each number pop, 0.2 s long, finish, so every one of the ten
        // presses is a complete one. Ten is also more than three times round the variants.
        for (int i = 0; i < 10; i++)
        {
            t.Play.Click(DecoratingTable.Cartoon);
            t.Game.RunFor(0.3f);
        }
        Assert.False(t.Shows(DecoratingTable.Next));
        Assert.True(t.Step.isCatroonApplyed);
        Assert.False(t.Step.isCandleApplyed || t.Step.isFloralApplyed);
    }

    /// <summary>
    /// Each row holds the button's path, the key that KindOf understands and the name of the label
    /// under that button.
    /// </summary>
    public static TheoryData<string, string, string> Kinds() => new()
    {
        { DecoratingTable.Candle, "Candle", "CandleCounter" },
        { DecoratingTable.Floral, "Floral", "FloralCounter" },
        { DecoratingTable.Cartoon, "Cartoon", "CartoonCounter" },
    };

    /// <summary>
    /// The counter comes back as a function because an int would be copied once and never change,
    /// while the test needs its value after each press. Any key other than Candle or Floral gives
    /// the cartoon list.
    /// </summary>
    private static (List<GameObject> List, Func<int> Counter) KindOf(Scene9 step, string kind) => kind switch
    {
        "Candle" => (step.Candle_List, () => step.Candle_Counter),
        "Floral" => (step.Floral_List, () => step.Floral_Counter),
        _ => (step.Cartoon_List, () => step.Cartoon_Counter),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_press_shows_the_next_variant_alone_and_the_label_reads_its_number_1_2_3_1(string button, string kind, string label)
    {
        var t = new DecoratingTable();
        var (variants, counter) = KindOf(t.Step, kind);
        var text = t.Play.Find($"{button}/{label}").GetComponent<Label>()!;
        // Play counts add up over the whole run, so the counts before the first press are kept and
        // only the difference is checked.
        int stars = t.Play.Plays("StarParticle"), clicks = t.Play.Plays("BtnClick");

        // Each press is recorded at once, since the next one changes the variants, the label and
        // the counter again. Five presses on three variants cover the return to the first and one
        // step beyond it.
        var seen = new List<(List<int> Shown, string Label, int Counter)>();
        for (int i = 0; i < 5; i++)
        {
            t.Play.Click(button);
            seen.Add((DecoratingTable.Shown(variants), text.Text, counter()));
        }
        // Assert.Single inside the projection fails if a press leaves two variants showing or
        // none. On the fourth press variant 3 must go and variant 1 return, giving (1, "1", 1).
        Assert.Equal(
            new[] { (1, "1", 1), (2, "2", 2), (3, "3", 3), (1, "1", 1), (2, "2", 2) },
            seen.Select(s => (Assert.Single(s.Shown), s.Label, s.Counter)));
        Assert.Equal(stars + 5, t.Play.Plays("StarParticle"));
        Assert.Equal(clicks + 5, t.Play.Plays("BtnClick"));
    }

    [Fact]
    public void A_kind_with_one_variant_shows_it_on_every_press_and_reads_1()
    {
        var t = new DecoratingTable();
        var only = t.Step.Floral_List[0];
        // The list is swapped after the scene has started, which works because the step reads its
        // public field at each press.
        t.Step.Floral_List = new List<GameObject> { only };
        var text = t.Play.Find("Canvas/BtnFloral/FloralCounter").GetComponent<Label>()!;
        // Here the variant to hide and the variant to show are the same object, so the step must
        // hide first and show afterwards. The other way round the only decoration would vanish.
        for (int i = 0; i < 4; i++)
        {
            t.Play.Click(DecoratingTable.Floral);
            Assert.True(only.ActiveSelf);
            Assert.Equal("1", text.Text);
        }
    }

    [Fact]
    public void The_number_pops_to_1_4_and_back_to_1_in_two_tenths_and_a_press_mid_pop_starts_it_over_from_where_it_is()
    {
        var t = new DecoratingTable();
        var label = t.Play.Find("Canvas/BtnCandle/CandleCounter");
        t.Play.Click(DecoratingTable.Candle);
        double pressed = t.Play.Engine.Time.Time;
        // The two parts last 0.1 s each, so after 0.3 s both have been started and recorded, and
        // the label is back at rest.
        t.Game.RunFor(0.3f);
        var pop = t.Play.Tweens.Of(label).Select(r => (r.Kind, r.To.X, r.Duration, r.Ease)).ToList();
        Assert.Equal(new[] { (TweenKind.Scale, 1.4f, 0.1f, Ease.Linear), (TweenKind.Scale, 1f, 0.1f, Ease.OutQuad) }, pop);
        Assert.Equal(1f, label.Transform.LocalScale.X, 4);

        t.Play.Click(DecoratingTable.Candle);
        // The swell is linear from 1 to 1.4 in 0.1 s, so 1.2 is halfway. The range below accepts
        // any moment from about 0.04 s to 0.09 s into it, which is safely before the turn.
        t.Game.Step(3);
        float midway = label.Transform.LocalScale.X;
        Assert.InRange(midway, 1.15f, 1.35f);
        // Taken before the press so that the later query leaves out the tweens of both earlier
        // presses.
        double again = t.Play.Engine.Time.Time;
        t.Play.Click(DecoratingTable.Candle);
        // The swell goes on from where it was, not from 1, and the pop it cut short never settles it.
        t.Game.Step(1);
        // A pop restarted from 1 would have fallen below the midway size one frame later; one that
        // goes on from its present size is larger.
        Assert.True(label.Transform.LocalScale.X > midway, $"{label.Transform.LocalScale.X} after {midway}");
        t.Game.RunFor(0.4f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 4);
        // Exactly one swell and one return may follow. If the interrupted pop still ran its second
        // part, there would be an extra 1 in this list.
        var afterRestart = t.Play.Tweens.Of(label, again).Select(r => r.To.X).ToList();
        Assert.Equal(new[] { 1.4f, 1f }, afterRestart);
        Assert.True(again > pressed);
    }

    [Fact]
    public void The_step_plays_to_its_Next_button_from_what_it_shows_in_three_presses()
    {
        var t = new DecoratingTable(2);
        // PlayToNext gives back how many presses it made. Three is the fewest possible, one for
        // each kind, so no press was wasted on a kind already put on.
        Assert.Equal(3, StepPlayer.PlayToNext(t.Play));
        Assert.True(t.Step.isCandleApplyed && t.Step.isFloralApplyed && t.Step.isCatroonApplyed);
    }
}

public class Scene9EatingTests
{
    [Fact]
    public void Next_clears_the_decorating_and_the_badge_pops_in_then_wobbles_while_the_hand_and_the_end_buttons_come()
    {
        var t = new DecoratingTable();
        t.DecorateAll();
        // ToList takes the snapshot now. Left as a lazy query, it would be evaluated only in the
        // last assertion and compare the decorations with themselves.
        var decorations = new[] { t.Step.Candle_List, t.Step.Floral_List, t.Step.Cartoon_List }.Select(DecoratingTable.Shown).ToList();
        int stars = t.Play.Plays("StarParticle"), clicks = t.Play.Plays("BtnClick");
        t.Play.Click(DecoratingTable.Next);
        // The time after the press separates the eating tweens from earlier ones. Without it the
        // hand's pulse from the decorating part would be found as well, and Single would fail.
        double pressed = t.Play.Engine.Time.Time;

        foreach (var gone in new[] { DecoratingTable.Candle, DecoratingTable.Floral, DecoratingTable.Cartoon, DecoratingTable.Next, "Canvas/Title" })
            Assert.False(t.Shows(gone), gone);
        Assert.True(t.Shows(DecoratingTable.EatNow));
        Assert.False(t.Shows(DecoratingTable.Hand));
        Assert.Equal((stars + 1, clicks + 1), (t.Play.Plays("StarParticle"), t.Play.Plays("BtnClick")));

        // The two checks bracket the hand's return between 0.55 s and 0.65 s after Next. That fits
        // the end of the badge's pop: 0.3 s delay plus 0.3 s duration.
        t.Game.RunFor(0.55f);
        Assert.False(t.Shows(DecoratingTable.Hand));
        t.Game.RunFor(0.1f);
        Assert.True(t.Shows(DecoratingTable.Hand));
        var wag = Assert.Single(t.Play.Tweens.Of(t.Play.Find(DecoratingTable.Hand), pressed));
        Assert.Equal((TweenKind.LocalMoveX, -184f, 0.2f, Ease.Linear, -1, LoopType.Yoyo), (wag.Kind, wag.To.X, wag.Duration, wag.Ease, wag.Loops, wag.LoopType));

        var badge = t.Play.Tweens.Of(t.Play.Find(DecoratingTable.EatNow), pressed).Select(r => (r.Kind, r.To.X, r.Duration, r.Ease, r.Delay, r.Loops, r.LoopType)).ToList();
        // The pop comes first and the endless wobble second. A loop type has no meaning for a
        // tween that runs once, so the projection sets it to Yoyo there and the comparison ignores
        // it.
        Assert.Equal(new[]
        {
            (TweenKind.Scale, 1f, 0.3f, Ease.OutBack, 0.3f, 1, LoopType.Yoyo),
            (TweenKind.LocalRotateZ, 2f, 0.4f, Ease.Linear, 0f, -1, LoopType.Yoyo),
        }, badge.Select(b => b.Loops == -1 ? b : b with { LoopType = LoopType.Yoyo }));
        // No start time is given for these two, so Single also proves that the end buttons had not
        // been moved at any point before Next.
        var home = Assert.Single(t.Play.Tweens.Of(t.Play.Find("Canvas/BtnHome")));
        var replay = Assert.Single(t.Play.Tweens.Of(t.Play.Find("Canvas/BtnReplay")));
        Assert.Equal((TweenKind.LocalMoveX, 556.9f, 0.5f, Ease.OutQuad), (home.Kind, home.To.X, home.Duration, home.Ease));
        Assert.Equal((TweenKind.LocalMoveX, 560f, 0.5f, Ease.OutQuad), (replay.Kind, replay.To.X, replay.Duration, replay.Ease));

        // More than the 0.5 s slide has passed since the tweens were seen above, so both buttons
        // must have arrived.
        t.Game.RunFor(0.6f);
        Assert.Equal(556.9f, t.Play.LocalPos("Canvas/BtnHome").X, 3);
        Assert.Equal(560f, t.Play.LocalPos("Canvas/BtnReplay").X, 3);
        Assert.Equal(1f, t.Play.Find(DecoratingTable.EatNow).Transform.LocalScale.X, 4);
        // The decorations stay on the cake for the eating.
        Assert.Equal(decorations, new[] { t.Step.Candle_List, t.Step.Floral_List, t.Step.Cartoon_List }.Select(DecoratingTable.Shown));
    }

    [Fact]
    public void A_touch_on_the_cake_before_Next_takes_no_bite()
    {
        var t = new DecoratingTable();
        // All decorations are on, so the press of Next is the one thing missing, and the touch
        // lands on a point that does bite once eating has begun.
        t.DecorateAll();
        t.Tap(t.OnTheCake);
        // Time is allowed to pass so that a bite or a munch that came late would be noticed too.
        t.Game.RunFor(0.5f);
        Assert.Empty(t.Bites());
        Assert.Equal(0, t.Play.Plays("Eating"));
    }

    [Fact]
    public void Each_touch_that_begins_on_the_cake_takes_one_bite_where_it_began_with_the_munch_and_hides_the_hand()
    {
        var t = new DecoratingTable();
        t.StartEating();
        Assert.True(t.Shows(DecoratingTable.Hand));
        var box = t.EatBox;
        var points = new[]
        {
            t.OnTheCake,
            new Vector2(box.Min.X, box.Min.Y),                  // a corner: its faces count as the cake's
            new Vector2(box.Max.X - 0.3f, box.Max.Y - 0.4f),
            t.OnTheCake,                                        // the same place again: bites may overlap
        };
        // Counts are checked after each touch, not only at the end, so a touch that took two bites
        // could not make up for one that took none. The hand must go at the first bite and stay
        // away.
        for (int i = 0; i < points.Length; i++)
        {
            t.Tap(points[i]);
            var bites = t.Bites();
            Assert.Equal(i + 1, bites.Count);
            var p = bites[^1].Transform.Position;
            Assert.True(Vector2.Distance(points[i], new Vector2(p.X, p.Y)) < 1e-3f && p.Z == 0f, $"bite at {p}, touched {points[i]}");
            Assert.Null(bites[^1].Parent);
            Assert.Equal(i + 1, t.Play.Plays("Eating"));
            Assert.False(t.Shows(DecoratingTable.Hand));
        }
        // The copies carry the template's name as well, so this relies on Find giving the
        // template. It must stay hidden, or Bites would count it.
        Assert.False(t.Play.Find("Bite").ActiveSelf);
    }

    [Theory]
    [InlineData(-0.05f, 0f)]
    [InlineData(0f, 0.05f)]
    [InlineData(6.5f, -4.5f)]
    public void A_touch_off_the_cake_takes_no_bite(float outsideX, float outsideY)
    {
        var t = new DecoratingTable();
        t.StartEating();
        var box = t.EatBox;
        // Small values are offsets from the upper left corner of the box: -0.05 is just left of it
        // and 0.05 just above. An X over 1 marks a point used as it stands, so (6.5, -4.5) is not
        // added to the box.
        var at = outsideX > 1f ? new Vector2(outsideX, outsideY) : new Vector2(box.Min.X + outsideX, box.Max.Y + outsideY);
        t.Tap(at);
        Assert.Empty(t.Bites());
        Assert.Equal(0, t.Play.Plays("Eating"));
        // Only a bite hides the hand; a missed touch leaves the hint in place.
        Assert.True(t.Shows(DecoratingTable.Hand));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(18)]
    [InlineData(30)]
    public void The_cake_can_be_bitten_from_the_moment_Next_is_pressed_while_the_badge_still_pops_in(int framesAfterNext)
    {
        var t = new DecoratingTable();
        t.DecorateAll();
        t.Play.Click(DecoratingTable.Next);
        // With 0 frames the touch follows straight after the press. Biting therefore cannot depend
        // on the hand, which comes back only after the badge has popped.
        t.Game.Step(framesAfterNext);
        // An OutBack ease overshoots its goal by a tenth, to about 1.1, so this limit holds at
        // every stage of the pop.
        Assert.True(t.Play.Find(DecoratingTable.EatNow).Transform.LocalScale.X < 1.2f);
        t.Tap(t.OnTheCake);
        Assert.Single(t.Bites());
    }

    [Fact]
    public void A_finger_sliding_over_the_cake_takes_one_bite_where_it_came_down()
    {
        var t = new DecoratingTable();
        t.StartEating();
        var box = t.EatBox;
        var down = new Vector2(box.Min.X + 0.5f, box.Min.Y + 0.8f);
        t.Game.Down(down);
        // The slide and the hold stay inside the box all the way, so a bite per frame, or one at
        // the point of release, would show up as extra bites or a wrong position.
        t.Game.MoveTo(new Vector2(box.Max.X - 0.3f, box.Max.Y - 0.5f), 20);
        t.Game.MoveTo(new Vector2(box.Center.X, box.Min.Y + 0.3f), 20);
        t.Game.Hold(10);
        t.Game.Up();
        var bite = Assert.Single(t.Bites());
        Assert.True(Vector2.Distance(down, new Vector2(bite.Transform.Position.X, bite.Transform.Position.Y)) < 1e-3f);
        Assert.Equal(1, t.Play.Plays("Eating"));
    }

    [Fact]
    public void Bites_go_on_for_as_long_as_cake_is_left_each_with_its_munch()
    {
        var t = new DecoratingTable();
        t.StartEating();
        var box = t.EatBox;
        // A fixed seed gives the same 60 points in each run. NextDouble is at least 0 and below 1,
        // so each point lies inside the box.
        var random = new Random(3);
        for (int i = 0; i < 60; i++)
            t.Tap(new Vector2(box.Min.X + (float)random.NextDouble() * box.Size.X, box.Min.Y + (float)random.NextDouble() * box.Size.Y));
        // Many of the bites overlap, yet each must count and sound. The cake not being eaten up is
        // the condition under which that is promised.
        Assert.False(t.Step.IsEaten);
        Assert.Equal(60, t.Bites().Count);
        Assert.Equal(60, t.Play.Plays("Eating"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Crumbs_of_the_cake_shown_fall_from_each_bite(int cake)
    {
        var t = new DecoratingTable(cake);
        t.StartEating();
        // Set off from the centre so that the check on position fails if the crumbs stay where the
        // scene put them instead of moving to the bite.
        var at = t.OnTheCake + new Vector2(0.4f, -0.7f);
        t.Tap(at);
        t.Game.Step(2);
        var crumbs = t.Play.Find($"Table/Cake{cake}/Crumbs");
        var emitter = crumbs.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.ParticleCount > 0);
        Assert.True(Vector2.Distance(at, new Vector2(crumbs.Transform.Position.X, crumbs.Transform.Position.Y)) < 1e-3f);
        // Each cake has its own emitter, and those of the two hidden cakes must not have been set
        // off.
        foreach (var other in new[] { 1, 2, 3 }.Where(c => c != cake))
            Assert.Equal(0, t.Play.Find($"Table/Cake{other}/Crumbs").GetComponent<ParticleEmitter>()!.ParticleCount);
    }

    [Fact]
    public void The_hand_points_into_the_cake_all_along_its_wag_so_touching_it_bites()
    {
        var t = new DecoratingTable();
        t.StartEating();
        var hand = t.Play.Find(DecoratingTable.Hand);
        var box = t.EatBox;
        // The hand's own position is taken as its fingertip and checked frame by frame, because
        // the wag's far end could leave the box even when its start does not.
        for (int i = 0; i < 30; i++)
        {
            var tip = hand.Transform.Position;
            Assert.True(box.Contains(new Vector2(tip.X, tip.Y)), $"the fingertip at {tip} is off the cake");
            t.Game.Step();
        }
    }

    [Fact]
    public void The_cake_and_every_decoration_can_be_bitten_away_and_the_stand_stays()
    {
        var t = new DecoratingTable();
        var sprites = new List<SpriteRenderer>();
        // Inactive objects are included because two cakes and all decorations are hidden at this
        // point. The four calls add to one list, as the total below shows.
        foreach (var part in new[] { "Table/Cake1", "Table/Cake2", "Table/Cake3", "Table/Decorations" })
            t.Play.Find(part).GetComponentsInChildren(sprites, includeInactive: true);
        // Three tiers for each cake; a bottom and a middle garland for each flower variant, the left and right
        // candles of three candle sets, three toppers.
        Assert.Equal(3 * 3 + 3 * 2 + 3 * 2 + 3, sprites.Count);
        // Each bite is a sprite mask, and a sprite visible only outside masks disappears where a
        // bite covers it. The stand ignores masks, so it stays whole. The total of 24 makes sure a
        // new sprite is not overlooked.
        Assert.All(sprites, s => Assert.Equal(MaskInteraction.VisibleOutsideMask, s.MaskInteraction));
        Assert.Equal(MaskInteraction.None, t.Play.Find("Table/CakeStand").GetComponent<SpriteRenderer>()!.MaskInteraction);
    }
}

public class Scene9EndButtonTests
{
    [Theory]
    [InlineData("Canvas/BtnReplay", "SelectionScene")]
    [InlineData("Canvas/BtnHome", "Main_Menue")]
    public void Home_and_Replay_remember_to_show_ads_and_leave_through_the_loading_screen(string button, string next)
    {
        var t = new DecoratingTable();
        // The end buttons slide into view only after Next, so the step has to be played this far
        // before they can be pressed.
        t.StartEating();
        int clicks = t.Play.Plays("BtnClick");
        t.Play.Click(button);
        Assert.Equal("true", t.Play.Settings.GetString("showTessloAds"));
        // The destination is handed over in a static field that the loading screen reads, so both
        // the field and the last scene loaded are checked.
        Assert.Equal(next, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, t.Game.ScenesLoaded[^1]);
        Assert.Equal(clicks + 1, t.Play.Plays("BtnClick"));
    }

    [Theory]
    [InlineData("btnMoreGame", "https://littlebaker.example.org/games")]
    [InlineData("btnRateus", "https://littlebaker.example.org/app")]
    public void More_games_and_rate_us_click_then_ask_a_grown_up_then_open_their_pages_and_stay(string name, string page)
    {
        var t = new DecoratingTable();
        t.StartEating();
        int clicks = t.Play.Plays("BtnClick");
        t.Play.Click(name == "btnMoreGame" ? "Canvas/BtnReplay/BtnMoreGames" : "Canvas/BtnReplay/BtnRateUs");
        Assert.Equal(clicks + 1, t.Play.Plays("BtnClick"));
        Assert.Empty(t.Play.Links.Opened);
        GrownUp.Pass(t.Play);
        Assert.Equal(new[] { page }, t.Play.Links.Opened);
        // One click is the button's own, and the grown-up check adds two more. The page must not
        // open before that check is passed, which the empty list above proves.
        Assert.Equal(clicks + 3, t.Play.Plays("BtnClick"));
        t.Game.Step(2);
        Assert.Equal(SceneNames.Scene9, t.Game.ActiveScene);
        // The ads setting belongs to leaving the step, and these two buttons stay in it.
        Assert.False(t.Play.Settings.HasKey("showTessloAds"));
    }

    [Fact]
    public void Any_other_name_only_clicks()
    {
        var t = new DecoratingTable();
        int clicks = t.Play.Plays("BtnClick");
        // Called directly, because a button press could not send this name. A name that the step
        // does not act on still plays the click but opens and loads nothing.
        t.Step.Btn_Click("btnhome");
        t.Game.Step(2);
        Assert.Equal(clicks + 1, t.Play.Plays("BtnClick"));
        Assert.Empty(t.Play.Links.Opened);
        Assert.Equal(SceneNames.Scene9, t.Game.ActiveScene);
        Assert.False(t.Play.Settings.HasKey("showTessloAds"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_cake_is_decorated_eaten_and_left_for_the_cake_selection(int cake)
    {
        var t = new DecoratingTable(cake);
        Assert.Equal(3, StepPlayer.PlayToNext(t.Play));
        StepPlayer.PressNext(t.Game);
        t.Game.RunFor(1.2f);
        // Stored before the first touch, since the hand disappears with the first bite. The three
        // touches go 0, 0.6 and 1.2 above the fingertip.
        var hand = t.Play.Find(DecoratingTable.Hand).Transform.Position;
        for (int i = 0; i < 3; i++) t.Tap(new Vector2(hand.X, hand.Y + i * 0.6f));
        Assert.Equal(3, t.Bites().Count);
        t.Play.Click("Canvas/BtnReplay");
        Assert.Equal(SceneNames.Selection, Loading.SceneName);
        Assert.Equal(cake, SelectionScene.selectedCake);
    }
}

public class Scene9ContentTests
{
    [Theory]
    [InlineData("Candle_List")]
    [InlineData("Cartoon_List")]
    [InlineData("Floral_List")]
    public void A_scene_whose_decoration_list_is_empty_is_refused_with_file_and_field(string list)
    {
        // The first component of Controller is taken to be the Scene9 one; a different order in
        // the scene file would make this edit miss its list.
        var report = SceneCopy.Validate(scene => scene["objects"]!.AsArray()
            .Single(o => (string?)o!["name"] == "Controller")!["components"]![0]![list] = new System.Text.Json.Nodes.JsonArray());
        // Single means that the rest of the copy is free of problems, so the report speaks of this
        // edit alone.
        var problem = Assert.Single(report.Problems);
        Assert.Equal(("Scene9.scene.json", "Controller", $"Scene9.{list}"), (problem.File, problem.ObjectPath, problem.Field));
        Assert.Contains("no decoration", problem.Message);
    }

    [Fact]
    public void A_cake_without_its_crumbs_is_refused_with_the_cake_and_the_field()
    {
        var report = SceneCopy.Validate(scene =>
        {
            var table = scene["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Table")!;
            var cake2 = table["children"]!.AsArray().Single(o => (string?)o!["name"] == "Cake2")!;
            var children = cake2["children"]!.AsArray();
            children.Remove(children.Single(o => (string?)o!["name"] == "Crumbs"));
        });
        var problem = Assert.Single(report.Problems);
        // The problem is reported on the cake that lacks the child and on the Scene9 field that
        // refers to that cake, so both places can be found.
        Assert.Equal(("Table/Cake2", "Scene9.Cake2"), (problem.ObjectPath, problem.Field));
        Assert.Contains("\"Cake2\" has no child named \"Crumbs\"", problem.Message);
    }
}

/// <summary>A changed copy of the real Scene9 file, checked beside the real content.</summary>
internal static class SceneCopy
{
    /// <summary>
    /// Builds a small content folder of its own, so the edit never touches the real scene file. The
    /// change works on the parsed tree in place, before it is written out and validated.
    /// </summary>
    public static SceneReport Validate(Action<System.Text.Json.Nodes.JsonNode> change)
    {
        string real = ContentRoot.Find();
        string folder = Directory.CreateTempSubdirectory("lb-scene9-").FullName;
        try
        {
            // The large shared folders are linked rather than copied, because the validation only
            // needs to find the files the scene refers to. The small ones below are real copies.
            foreach (var shared in new[] { "art", "audio", "fonts" })
                Directory.CreateSymbolicLink(Path.Combine(folder, shared), Path.Combine(real, shared));
            foreach (var file in new[] { "layers.json", "scene.schema.json", "settings.json" })
                File.Copy(Path.Combine(real, file), Path.Combine(folder, file));
            var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(real, "Scene9.scene.json")))!;
            change(scene);
            File.WriteAllText(Path.Combine(folder, "Scene9.scene.json"), scene.ToJsonString());
            return new SceneFileSource(folder, GamePlay.Registry).Validate(SceneNames.Scene9);
        }
        finally
        {
            // Runs even when the edit or the validation throws. A recursive delete removes the
            // links themselves and not the real folders behind them. Callers read the report after
            // the folder has gone.
            Directory.Delete(folder, true);
        }
    }
}
