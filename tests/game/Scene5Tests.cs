/*
 * Plays the pouring step headless and checks what a child would see and hear: the slide-in, the
 * drag of the bowl over a tin, the pour, the tins changing places and the way on to the next
 * scene. The private helpers drive the play: Open starts the scene, DropOn carries the bowl to a
 * tin, and FillFirst repeats that to reach a later tin. DropOn returns the game time of the move,
 * and the timing tests measure from it, both to stop the clock just before and after an event and
 * to pick out the tweens begun since. Positions and durations are written out as numbers and
 * several recur in more than one test, so a change to the scene's layout or timing has to be
 * carried to each of them. The second class plays the step through StepPlayer alone and compares
 * the end result for each cake.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using static LittleBaker.Game.Tests.TweenAsserts;

namespace LittleBaker.Game.Tests;

/// <summary>The pouring step, played headless from its real scene file.</summary>
public class Scene5Tests
{
    private const string Bowl = "Table/Bowl", Hand = "Table/Hand", Next = "Canvas/BtnNext";
    /// <summary>
    /// In the order they are filled, which runs against the numbers in their names: index 0 is
    /// Shape_3. Tests index this array by pour, so reordering it changes which tin is expected to
    /// wait.
    /// </summary>
    private static readonly string[] Tins = { "Table/Shape_3", "Table/Shape_2", "Table/Shape_1" };

    /// <summary>
    /// Gives a running step with the bowl ready to pick, or, with slideIn false, one whose opening
    /// slide has yet to run. The default cake 0 shows the same batter as cake 1, which is why tests
    /// that leave it out look for Cake1_Particle.
    /// </summary>
    private static (GamePlay Play, Scene5 Step) Open(int cake = 0, bool slideIn = true)
    {
        var play = GamePlay.Start(SceneNames.Scene5, p => SelectionScene.selectedCake = cake);
        // The slide takes 2 s; the extra 0.1 s carries the clock past its end, when the bowl and
        // the first tin become touchable.
        if (slideIn) play.Game.RunFor(2.1f);
        return (play, play.Find("Controller").GetComponent<Scene5>()!);
    }

    private static DefaultInfo Info(GamePlay play, string path) => play.Find(path).GetComponent<DefaultInfo>()!;

    /// <summary>Where to touch the bowl: the middle of its picture.</summary>
    private static Vector2 OnBowl(GamePlay play)
    {
        var b = play.Find(Bowl).GetComponent<SpriteRenderer>()!.Bounds;
        return new Vector2(b.Center.X, b.Center.Y);
    }

    /// <summary>Where the finger goes so that the lifted bowl's pivot lands in the middle of a tin's box.</summary>
    private static Vector2 Over(GamePlay play, string tin)
    {
        var box = play.Find(tin).GetComponent<BoxCollider2D>()!.Bounds;
        // A held bowl rides above the finger by TouchDispatch.Lift, so the finger has to stop that
        // much below the box's centre. Aiming at the centre itself would put the pivot too high.
        return new Vector2(box.Center.X, box.Center.Y - TouchDispatch.Lift);
    }

    /// <summary>Picks the bowl and brings it over a tin in one move; returns the time of that move.</summary>
    private static double DropOn(GamePlay play, string tin)
    {
        play.Game.Down(OnBowl(play));
        play.Game.MoveTo(Over(play, tin));
        // Read before the finger lifts, because the pour is timed from the bowl's arrival over the
        // tin and not from the release.
        double at = play.Engine.Time.Time;
        play.Game.Up();
        return at;
    }

    /// <summary>Fills the first <paramref name="count"/> tins, each until the next one waits.</summary>
    private static void FillFirst(GamePlay play, int count)
    {
        // Count can be 0, which does nothing, up to 2. The wait looks at the tin after the one
        // just filled, so 3 would index past the end of Tins.
        for (int i = 0; i < count; i++)
        {
            DropOn(play, Tins[i]);
            // Both flags are needed: the next drop wants a tin that waits and a bowl that can be
            // picked, and a touch made too early is ignored.
            play.Game.RunUntil(() => Info(play, Tins[i + 1]).IsTouchAble && Info(play, Bowl).IsTouchAble, 10f);
        }
    }

    private static Transform Cake(GamePlay play, string tin) => play.Find(tin + "/Cake").Transform;

    [Fact]
    public void The_bowl_fills_the_three_tins_widest_first_and_Next_leads_to_the_first_oven_through_the_loading_screen()
    {
        var (play, step) = Open();
        Assert.True(StepPlayer.PlayToNext(play) >= 3);
        Assert.Null(step.selectedItem);
        foreach (var tin in Tins) Assert.Equal(1f, Cake(play, tin).LocalScale.X, 4);
        // The filled tins end in a row from left to right in the order of pouring. These are the
        // same resting places the tests of the single pours expect.
        Assert.Equal(new Vector3(-3.17f, -2.15f, 0f), play.LocalPos(Tins[0]), new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(-0.85f, -2.34f, 0f), play.LocalPos(Tins[1]), new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(1.19f, -2.43f, 0f), play.LocalPos(Tins[2]), new Vec3Comparer(1e-4f));
        Pointing.AtButton(play, Hand, Next);
        Assert.False(Info(play, Bowl).IsTouchAble);
        Assert.Equal(3, play.Audio.PlayedAudible("MilkPoring").Count);
        Assert.Equal(3, play.Audio.PlayedAudible("StarParticle").Count);

        play.Click(Next);
        Assert.Single(play.Audio.Played("BtnClick"));
        // Next does not load the oven scene directly: it leaves the target's name in
        // Loading.SceneName and loads the loading screen, so the last scene loaded is Loading and
        // not Scene6.
        Assert.Equal(SceneNames.Scene6, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, play.Game.ScenesLoaded[^1]);
    }

    [Fact]
    public void The_bowl_slides_in_for_two_seconds_and_touches_before_then_do_nothing_even_on_the_bowl()
    {
        var (play, step) = Open(slideIn: false);
        // One frame lets the step start its slide, so that there is a tween to inspect.
        play.Game.Step();
        var slide = Assert.Single(play.Tweens.Of(play.Find(Bowl)));
        Assert.Equal((TweenKind.LocalMove, 2f, Ease.OutQuad), (slide.Kind, slide.Duration, slide.Ease));
        Assert.Equal(new Vector3(-1.11f, -0.36f, 0f), slide.To, new Vec3Comparer(1e-4f));
        Assert.False(play.Find(Hand).ActiveSelf);

        // About 1.5 s into a 2 s slide, so the bowl is already on screen and the touch really
        // lands on it, yet must be ignored.
        play.Game.RunFor(1.5f);
        Assert.False(step.isGameStarted);
        play.Game.Down(OnBowl(play));
        Assert.Null(step.selectedItem);
        play.Game.MoveTo(Over(play, Tins[0]), 3);
        play.Game.Up();
        Assert.False(Info(play, Bowl).IsTouchAble);
        // An empty tin's batter is kept at scale 0.001, not 0; a filled one is at 1. Staying at
        // 0.001 shows that no pour began.
        Assert.Equal(0.001f, Cake(play, Tins[0]).LocalScale.X, 4);

        // Brings the total to 2.1 s, just past the slide's end.
        play.Game.RunFor(0.6f);
        Assert.True(step.isGameStarted);
        Assert.True(play.Find(Hand).ActiveSelf);
        Assert.True(Info(play, Bowl).IsTouchAble);
        Assert.Equal(new Vector3(-1.11f, -0.36f, 0f), Info(play, Bowl).DefaultPos, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(-1.11f, 0.98f, 0f), play.LocalPos(Hand), new Vec3Comparer(1e-4f));
        Assert.True(Info(play, Tins[0]).IsTouchAble);
        Assert.False(Info(play, Tins[1]).IsTouchAble);
        Assert.False(Info(play, Tins[2]).IsTouchAble);
    }

    /// <summary>
    /// The last two rows cover choices outside 1 to 3: both 0 and 5 fall back to the first cake's
    /// batter, bowl and drops.
    /// </summary>
    [Theory]
    [InlineData(1, "batter_tin_1_1", "batter_tin_1_2", "batter_tin_1_3", "batter_bowl_1", "Cake1_Particle")]
    [InlineData(2, "batter_tin_2_1", "batter_tin_2_2", "batter_tin_2_3", "batter_bowl_2", "Cake2_Particle")]
    [InlineData(3, "batter_tin_3_1", "batter_tin_3_2", "batter_tin_3_3", "batter_bowl_3", "Cake3_Particle")]
    [InlineData(0, "batter_tin_1_1", "batter_tin_1_2", "batter_tin_1_3", "batter_bowl_1", "Cake1_Particle")]
    [InlineData(5, "batter_tin_1_1", "batter_tin_1_2", "batter_tin_1_3", "batter_bowl_1", "Cake1_Particle")]
    public void The_chosen_cake_gives_the_batter_in_the_bowl_in_each_tin_and_its_drops(int cake, string tin1, string tin2, string tin3, string bowl, string drops)
    {
        var (play, step) = Open(cake);
        Assert.Equal(tin1, play.Find("Table/Shape_1/Cake").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(tin2, play.Find("Table/Shape_2/Cake").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(tin3, play.Find("Table/Shape_3/Cake").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(bowl, play.Find(Bowl + "/ChocolateInBowl").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Same(play.Find(Bowl + "/" + drops), step.MilkParticle);

        DropOn(play, Tins[0]);
        // 1.5 s after the drop the chosen cake's drops are running, and the other two sets must be
        // off.
        play.Game.RunFor(1.5f);
        foreach (var name in new[] { "Cake1_Particle", "Cake2_Particle", "Cake3_Particle" })
            Assert.Equal(name == drops, play.Find(Bowl + "/" + name).ActiveSelf);
        // Now 3.9 s after the drop, past the end of the filling at about 3.6 s, so the drops have
        // been switched off again.
        play.Game.RunFor(2.4f);
        Assert.False(play.Find(Bowl + "/" + drops).ActiveSelf);
    }

    /// <summary>
    /// Rows stop at index 1 because the test also follows the next tin, and the third tin has none.
    /// The last tin has its own test.
    /// </summary>
    [Theory]
    [InlineData(0, -3.17f, -2.15f, 1f, 2.07f, -1.92f)]
    [InlineData(1, -0.85f, -2.34f, 1f, 2.05f, -1.92f)]
    public void A_pour_fills_the_waiting_tin_then_it_moves_aside_while_the_next_slides_in_and_is_ready_after_4_8_s(
        int index, float asideX, float asideY, float asideTime, float nextX, float nextY)
    {
        var (play, _) = Open();
        FillFirst(play, index);
        var tin = play.Find(Tins[index]);
        var next = play.Find(Tins[index + 1]);
        var bowl = play.Find(Bowl);
        double t0 = DropOn(play, Tins[index]);
        Assert.False(Info(play, Tins[index]).IsTouchAble);
        Assert.False(Info(play, Bowl).IsTouchAble);
        Assert.False(play.Find(Hand).ActiveSelf);

        // Into place and tilted after 1 s, the batter grows from 1.6 s to 3.6 s, the bowl is upright at 3.8 s.
        play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 3.55, 10f);
        Assert.True(play.Find(Bowl + "/Cake1_Particle").ActiveSelf);
        // The star sound has been heard once for each tin filled beforehand, so index is the count
        // until this pour finishes; 0.1 s later it is one more.
        Assert.Equal(index, play.Audio.PlayedAudible("StarParticle").Count);
        play.Game.RunFor(0.1f);
        Assert.False(play.Find(Bowl + "/Cake1_Particle").ActiveSelf);
        Assert.Equal(index + 1, play.Audio.PlayedAudible("StarParticle").Count);
        Assert.False(play.Find(Hand).ActiveSelf);
        play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 3.85, 10f);
        Assert.Equal(new Vector3(-1.11f, 0.98f, 0f), play.LocalPos(Hand), new Vec3Comparer(1e-4f));
        Assert.True(play.Find(Hand).ActiveSelf);

        // Ready time is the bowl upright at 3.8 s plus the next tin's 1 s slide, 4.8 s. Checks at
        // 4.75 s and 4.85 s hold it between them.
        play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 4.75, 10f);
        Assert.False(Info(play, Tins[index + 1]).IsTouchAble);
        Assert.False(Info(play, Bowl).IsTouchAble);
        play.Game.RunFor(0.1f);
        Assert.True(Info(play, Tins[index + 1]).IsTouchAble);
        Assert.True(Info(play, Bowl).IsTouchAble);

        // Passing t0 leaves out the slide-in and earlier pours, so indexes 0 to 3 are this pour's
        // own sequence: move over, tilt, turn upright, go home.
        var bowlTweens = play.Tweens.Of(bowl, t0);
        AssertTween(bowlTweens[0], TweenKind.LocalMove, new(3.38f, 0.44f, 0f), 0.5f, Ease.OutQuad);
        AssertTween(bowlTweens[1], TweenKind.LocalRotateZ, new(46.109f, 0f, 0f), 0.5f, Ease.OutQuad);
        AssertTween(bowlTweens[2], TweenKind.LocalRotateZ, Vector3.Zero, 0.2f, Ease.OutQuad);
        AssertTween(bowlTweens[3], TweenKind.LocalMove, new(-1.11f, -0.36f, 0f), 0.5f, Ease.Linear);
        var fill = Assert.Single(play.Tweens.Of(play.Find(Tins[index] + "/Cake"), t0));
        // Scale and rotation targets carry their single value in X: 1 here is full size, and
        // 46.109 above is the tilt angle.
        AssertTween(fill, TweenKind.Scale, new(1f, 0f, 0f), 2f, Ease.Linear);
        Assert.Equal(0.6f, fill.Delay, 4);
        // StartedAt does not include the delay: 1.0 s plus the 0.6 s delay plus 2 s of growth
        // gives the 1.6 s to 3.6 s filling.
        Assert.Equal(1.0, fill.StartedAt - t0, 1);
        AssertTween(Assert.Single(play.Tweens.Of(tin, t0)), TweenKind.LocalMove, new(asideX, asideY, 0f), asideTime, Ease.Linear);
        AssertTween(Assert.Single(play.Tweens.Of(next, t0)), TweenKind.LocalMove, new(nextX, nextY, 0f), 1f, Ease.OutQuad);
        Assert.Equal(new Vector3(asideX, asideY, 0f), tin.Transform.LocalPosition, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(nextX, nextY, 0f), next.Transform.LocalPosition, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void After_the_third_pour_the_last_tin_moves_aside_Next_shows_4_1_s_after_the_drop_and_the_bowl_stays_put()
    {
        var (play, step) = Open();
        FillFirst(play, 2);
        var tin = play.Find(Tins[2]);
        double t0 = DropOn(play, Tins[2]);
        // The last tin moves aside in 0.3 s instead of 1 s, so 3.8 + 0.3 puts Next at 4.1 s; the
        // checks sit at 4.05 s and 4.15 s.
        play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 4.05, 10f);
        Assert.False(play.Find(Next).ActiveSelf);
        play.Game.RunFor(0.1f);
        Assert.True(play.Find(Next).ActiveSelf);
        Pointing.AtButton(play, Hand, Next);
        AssertTween(Assert.Single(play.Tweens.Of(tin, t0)), TweenKind.LocalMove, new(1.19f, -2.43f, 0f), 0.3f, Ease.Linear);
        Assert.Equal(new Vector3(3.38f, 0.44f, 0f), play.Tweens.Of(play.Find(Bowl), t0)[0].To, new Vec3Comparer(1e-4f));

        // A full second later the bowl must still refuse a touch, and the touch must not draw the
        // hand away from Next.
        play.Game.RunFor(1f);
        play.Game.Down(OnBowl(play));
        Assert.Null(step.selectedItem);
        play.Game.Up();
        Pointing.AtButton(play, Hand, Next);
    }

    [Fact]
    public void The_bowl_over_a_tin_that_does_not_wait_does_nothing_and_let_go_it_glides_home_in_0_4_s_and_the_hand_points_at_it()
    {
        var (play, step) = Open();
        play.Game.Down(OnBowl(play));
        Assert.Equal("TableItems", play.Layer(Bowl));   // the bowl keeps its layer when it is picked
        play.Game.MoveTo(Over(play, Tins[1]), 3);
        play.Game.MoveTo(Over(play, Tins[2]), 3);
        // Still holding the bowl after crossing both tins proves that neither took it, as a pour
        // would have ended the drag.
        Assert.NotNull(step.selectedItem);
        play.Game.Up();
        var released = play.LocalPos(Bowl);

        play.Game.RunFor(0.2f);
        // Half of the 0.4 s glide should cover half the way. The tolerance is wide because the
        // sample falls on a frame near the midpoint, not exactly on it.
        Assert.Equal(Vector3.Lerp(released, new Vector3(-1.11f, -0.36f, 0f), 0.5f), play.LocalPos(Bowl), new Vec3Comparer(0.05f));
        play.Game.RunFor(0.22f);
        Assert.Equal(new Vector3(-1.11f, -0.36f, 0f), play.LocalPos(Bowl), new Vec3Comparer(1e-4f));
        Assert.Equal("TableItems", play.Layer(Bowl));
        Assert.True(play.Find(Hand).ActiveSelf);
        Assert.Equal(new Vector3(-1.11f, 0.98f, 0f), play.LocalPos(Hand), new Vec3Comparer(1e-4f));
        Assert.True(Info(play, Bowl).IsTouchAble);
        Assert.Equal(0.001f, Cake(play, Tins[1]).LocalScale.X, 4);
        Assert.Equal(0.001f, Cake(play, Tins[2]).LocalScale.X, 4);

        // The filled tin in the row does not take the bowl again either.
        FillFirst(play, 1);
        play.Game.Down(OnBowl(play));
        play.Game.MoveTo(Over(play, Tins[0]), 3);
        Assert.NotNull(step.selectedItem);
        play.Game.Up();
        play.Game.RunFor(0.5f);
        Assert.Equal(new Vector3(-1.11f, -0.36f, 0f), play.LocalPos(Bowl), new Vec3Comparer(1e-4f));
        // The one pouring sound belongs to FillFirst; carrying the bowl back over the filled tin
        // adds none.
        Assert.Single(play.Audio.PlayedAudible("MilkPoring"));
    }

    [Fact]
    public void While_the_next_tin_slides_in_the_hand_already_points_at_the_bowl_but_the_bowl_cannot_be_picked()
    {
        var (play, step) = Open();
        double t0 = DropOn(play, Tins[0]);
        // At 4.3 s the bowl's 0.5 s way home from 3.8 s is ending, while the next tin slides until
        // 4.8 s. The 0.6 s added below passes that point, and the same touch then picks the bowl.
        play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 4.3, 10f);
        Assert.True(play.Find(Hand).ActiveSelf);
        play.Game.Down(OnBowl(play));
        Assert.Null(step.selectedItem);
        play.Game.Up();
        play.Game.RunFor(0.6f);
        play.Game.Down(OnBowl(play));
        Assert.Same(play.Find(Bowl), step.selectedItem);
    }

    [Fact]
    public void The_hand_and_Next_pulse_and_picking_the_bowl_sends_the_hand_hopping_over_the_waiting_tin_and_the_shadow_away()
    {
        var (play, _) = Open();
        var hand = play.Find(Hand);
        var pulse = play.Tweens.Of(hand)[0];
        AssertTween(pulse, TweenKind.Scale, new(1.1f, 0f, 0f), 0.2f, Ease.Linear);
        // Loops of -1 means the pulse repeats without end, and Yoyo runs it back and forth between
        // the two sizes.
        Assert.Equal((-1, LoopType.Yoyo), (pulse.Loops, pulse.LoopType));
        var nextPulse = Assert.Single(play.Tweens.Of(play.Find(Next)));
        AssertTween(nextPulse, TweenKind.Scale, new(0.9f, 0f, 0f), 0.3f, Ease.Linear);
        Assert.Equal((-1, LoopType.Yoyo), (nextPulse.Loops, nextPulse.LoopType));

        // Taken before the touch so that the hand's pulse, begun earlier, is left out and the hop
        // is the single tween found.
        double t0 = play.Engine.Time.Time;
        play.Game.Down(OnBowl(play));
        play.Game.Hold(2);
        var hop = Assert.Single(play.Tweens.Of(hand, t0));
        AssertTween(hop, TweenKind.LocalJump, new(2.05f, -1.11f, 0f), 1f, Ease.OutQuad);
        Assert.Equal((0.7f, 1), (hop.JumpPower, hop.JumpCount));
        Assert.False(play.Find(Bowl + "/Shadow").ActiveSelf);
        play.Game.Up();
        // Longer than the 0.4 s glide home, after which the shadow is back under the bowl.
        play.Game.RunFor(0.45f);
        Assert.True(play.Find(Bowl + "/Shadow").ActiveSelf);
    }
}

public class Scene5SelfPlayTests
{
    [Theory]
    [InlineData(1, "batter_tin_1_")]
    [InlineData(2, "batter_tin_2_")]
    [InlineData(3, "batter_tin_3_")]
    public void Each_cake_fills_its_three_tins_from_what_the_step_shows(int cake, string batter)
    {
        var play = GamePlay.Start(SceneNames.Scene5, p => SelectionScene.selectedCake = cake);
        // There is no wait for the slide-in here: PlayToNext has to get through it, and through
        // the pours, by itself.
        StepPlayer.PlayToNext(play);
        for (int k = 1; k <= 3; k++)
        {
            var tin = play.Find($"Table/Shape_{k}/Cake");
            // The sprite's number follows the tin's name, not the order of filling: Shape_1 is
            // filled last but shows the batter ending in 1.
            Assert.Equal(batter + k, tin.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            Assert.Equal(1f, tin.Transform.LocalScale.X, 4);
        }
        Assert.Equal(3, play.Audio.PlayedAudible("StarParticle").Count);
    }
}
