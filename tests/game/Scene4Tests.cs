/*
 * Plays the egg, cheese, small bowl and mixer step with simulated drags and checks its order,
 * timing, tweens, layers and sounds. Open starts the scene with a chosen cake, AddFirst brings the
 * game to the ingredient under test, and Drop performs that ingredient's turn and returns the time
 * from which its tweens are measured. The chosen cake is static state, so the tests set it
 * whenever they start the scene. A second, smaller class leaves the choice of drags to StepPlayer
 * and checks only the outcome for each cake.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using static LittleBaker.Game.Tests.TweenAsserts;

namespace LittleBaker.Game.Tests;

/// <summary>The eggs, cheese, small bowl and mixer step, played headless from its real scene file.</summary>
public class Scene4Tests
{
    /// <summary>
    /// This is the order in which the step accepts the ingredients. The helpers take the successor
    /// of item i to be Items[i + 1], and the theories' indices count along this array.
    /// </summary>
    private static readonly string[] Items = { "Table/Eggs/Egg1", "Table/Eggs/Egg2", "Table/Cheez", "Table/Chocolate", "Table/Machine" };
    private const string Hand = "Table/Hand", Next = "Canvas/BtnNext", Batter = "Table/Bowl/ChocolateInBowl", Flavour = "Table/Bowl/FlavourInBowl";

    /// <summary>
    /// Writes the cake on each call, even for the default 0, so a value left in the static field by
    /// an earlier test cannot leak in. It is set through the callback given to Start because
    /// callers check the chosen sprites as soon as Start returns.
    /// </summary>
    private static (GamePlay Play, Scene4 Step) Open(int cake = 0)
    {
        var play = GamePlay.Start(SceneNames.Scene4, p => SelectionScene.selectedCake = cake);
        return (play, play.Find("Controller").GetComponent<Scene4>()!);
    }

    private static DefaultInfo Info(GamePlay play, string item) => play.Find(item).GetComponent<DefaultInfo>()!;

    /// <summary>Where the finger goes so that the lifted pivot lands in the middle of the bowl's box.</summary>
    private static Vector2 OverBowl(GamePlay play)
    {
        var box = play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds;
        return new Vector2(box.Center.X, box.Center.Y - TouchDispatch.Lift);
    }

    /// <summary>Picks the item where it stands and drops it on the bowl with one move; returns the time of the drop.</summary>
    private static double Drop(GamePlay play, string item)
    {
        play.Game.Down(play.WorldXY(item));
        play.Game.MoveTo(OverBowl(play));
        // Read after the move and before the release, so offsets from it count from the moment the
        // finger lets go.
        double at = play.Engine.Time.Time;
        play.Game.Up();
        return at;
    }

    /// <summary>Adds the first <paramref name="count"/> ingredients, each to the end of its turn.</summary>
    private static void AddFirst(GamePlay play, int count)
    {
        // Count may be at most 4, since each pass waits for the following item and a fifth would
        // index past the array. The longest of these waits is the small bowl's 6 s, well within
        // the 10 s limit.
        for (int i = 0; i < count; i++)
        {
            Drop(play, Items[i]);
            play.Game.RunUntil(() => Info(play, Items[i + 1]).IsTouchAble, 10f);
        }
    }

    private static SpriteRenderer Sprite(GamePlay play, string path) => play.Find(path).GetComponent<SpriteRenderer>()!;

    [Fact]
    public void The_five_ingredients_go_in_one_after_the_other_and_Next_leads_to_the_pouring_step_through_the_loading_screen()
    {
        var (play, step) = Open();
        Assert.True(Info(play, Items[0]).IsTouchAble);
        Assert.All(Items[1..], item => Assert.False(Info(play, item).IsTouchAble));
        Assert.True(play.Find(Hand).ActiveSelf);
        Assert.False(play.Find(Next).ActiveSelf);

        // The five drags are one per ingredient; the assertions below then look at the finished
        // step, with the items gone and the hand at the button.
        Assert.Equal(5, StepPlayer.PlayToNext(play));
        Assert.Null(step.selectedItem);
        Assert.All(Items, item => Assert.False(play.Find(item).ActiveSelf));
        Pointing.AtButton(play, Hand, Next);
        Assert.Equal(1f, Sprite(play, Batter).Color.A, 3);
        Assert.Equal(2, play.Audio.PlayedAudible("EggCrack").Count);
        // This sound belongs to the small bowl's pour; the other ingredients do not add to the
        // count.
        Assert.Single(play.Audio.PlayedAudible("MilkPoring"));
        Assert.Single(play.Audio.PlayedAudible("Blender"));
        Assert.Equal(4, play.Audio.PlayedAudible("StarParticle").Count);   // not after the first egg

        play.Click(Next);
        Assert.Single(play.Audio.Played("BtnClick"));
        // Two scenes are involved: the loading screen is the one actually loaded last, while
        // SceneName holds the destination it is to lead to.
        Assert.Equal(SceneNames.Scene5, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, play.Game.ScenesLoaded[^1]);
    }

    /// <summary>
    /// Cakes 1 to 3 have their own sprites and drops. Any other number tried here, below, between
    /// or above, must fall back to the look of cake 1.
    /// </summary>
    [Theory]
    [InlineData(1, "batter_bowl_1", "small_bowl_content_1", "Cake1_Particle")]
    [InlineData(2, "batter_bowl_2", "small_bowl_content_2", "Cake2_Particle")]
    [InlineData(3, "batter_bowl_3", "small_bowl_content_3", "Cake3_Particle")]
    [InlineData(0, "batter_bowl_1", "small_bowl_content_1", "Cake1_Particle")]   // opened without the cake selection
    [InlineData(4, "batter_bowl_1", "small_bowl_content_1", "Cake1_Particle")]
    [InlineData(-1, "batter_bowl_1", "small_bowl_content_1", "Cake1_Particle")]
    public void The_chosen_cake_gives_the_batter_the_small_bowls_content_and_its_drops(int cake, string batter, string content, string drops)
    {
        var (play, step) = Open(cake);
        Assert.Equal(batter, Sprite(play, Batter).Sprite!.Name);
        Assert.Equal(content, Sprite(play, "Table/Chocolate/chocolate").Sprite!.Name);
        Assert.Same(play.Find("Table/Chocolate/" + drops), step.Chocolate_Particle);

        AddFirst(play, 3);
        Drop(play, Items[3]);
        // The bowl starts pouring 1 s after the drop, so at 1.5 s the chosen drops are falling and
        // the other two sets must stay off.
        play.Game.RunFor(1.5f);
        foreach (var name in new[] { "Cake1_Particle", "Cake2_Particle", "Cake3_Particle" })
            Assert.Equal(name == drops, play.Find("Table/Chocolate/" + name).ActiveSelf);
        // Brings the time to 6.5 s after the drop, past the small bowl's 6 s turn, when no drops
        // may be left on.
        play.Game.RunFor(5f);
        Assert.All(new[] { "Cake1_Particle", "Cake2_Particle", "Cake3_Particle" }, name => Assert.False(play.Find("Table/Chocolate/" + name).ActiveSelf));
    }

    [Theory]
    [InlineData(0, 2.5f)]
    [InlineData(1, 2.5f)]
    [InlineData(2, 3.2f)]
    [InlineData(3, 6f)]
    [InlineData(4, 6.8f)]
    public void Each_ingredients_turn_lasts_its_time_from_the_drop_to_the_next_one(int index, float seconds)
    {
        var (play, _) = Open();
        AddFirst(play, index);
        // A turn is over when the next item becomes touchable; the mixer has no next item, so the
        // Next button appearing marks its end instead.
        bool Over() => index + 1 < Items.Length ? Info(play, Items[index + 1]).IsTouchAble : play.Find(Next).ActiveSelf;

        double dropped = Drop(play, Items[index]);
        // Brackets the end of the turn. For the cheese, 3.2 s, nothing may have ended by about
        // 3.15 s, and the following wait allows only 0.1 s more.
        play.Game.RunUntil(() => play.Engine.Time.Time >= dropped + seconds - 0.05, 10f);
        Assert.False(Over());
        Assert.True(play.Find(Items[index]).ActiveSelf);
        Assert.False(play.Find(Hand).ActiveSelf);
        play.Game.RunUntil(Over, 0.1f);
        Assert.False(play.Find(Items[index]).ActiveSelf);
    }

    [Theory]
    [InlineData(0, 3.48f, 0.53f)]
    [InlineData(1, 2.65f, -1.05f)]
    [InlineData(2, -2.06f, -1.1f)]
    [InlineData(3, -3.46f, 1.24f)]
    public void At_the_end_of_a_turn_the_hand_points_at_the_next_ingredient(int index, float x, float y)
    {
        var (play, _) = Open();
        // One more than the index, because the row describes the hand after that ingredient has
        // finished: index 0 needs the first egg added.
        AddFirst(play, index + 1);
        // AddFirst stops the moment the next item is touchable; the hand's new pulse enters the
        // tween log only once it has run for a frame.
        play.Game.Step();
        Assert.True(play.Find(Hand).ActiveSelf);
        Assert.Equal(new Vector3(x, y, 0f), play.LocalPos(Hand), new Vec3Comparer(1e-4f));
        // The pulse from the opening of the scene starts before 1 s, and the shortest turn lasts
        // 2.5 s, so a later start proves a new pulse.
        Assert.Contains(play.Tweens.Of(play.Find(Hand)), t => t.Kind == TweenKind.Scale && t.StartedAt > 1);   // pulsing anew
    }

    [Fact]
    public void Only_the_first_touchable_ingredient_is_tried_and_nothing_is_while_a_turn_plays()
    {
        var (play, step) = Open();
        var egg2Rest = play.LocalPos(Items[1]);
        // The second egg is not touchable yet, so the pick must select nothing and the drag that
        // follows must leave it where it stands.
        play.Game.Down(play.WorldXY(Items[1]));
        Assert.Null(step.selectedItem);
        play.Game.MoveTo(OverBowl(play), 4);
        play.Game.Up();
        Assert.Equal(egg2Rest, play.LocalPos(Items[1]));

        Drop(play, Items[0]);
        // One second into a 2.5 s turn, with the egg still playing; even the item whose turn comes
        // next must refuse the finger.
        play.Game.RunFor(1f);
        foreach (var item in Items)
        {
            play.Game.Down(play.WorldXY(item));
            Assert.Null(step.selectedItem);
            play.Game.Up();
        }
    }

    /// <summary>
    /// The hand's place for the second egg is x = 3.51 after a miss but 3.48 when the first egg's
    /// turn ends, and the tolerance of 1e-4 tells them apart. Keep the two tables separate.
    /// </summary>
    [Theory]
    [InlineData(0, 4.04f, 0.53f)]
    [InlineData(1, 3.51f, 0.53f)]
    [InlineData(2, 2.65f, -1.05f)]
    [InlineData(3, -2.06f, -1.1f)]
    [InlineData(4, -3.46f, 1.24f)]
    public void An_ingredient_let_go_away_from_the_bowl_glides_home_in_0_4_s_and_the_hand_points_at_it_again(int index, float x, float y)
    {
        var (play, step) = Open();
        AddFirst(play, index);
        string item = Items[index];
        var rest = play.LocalPos(item);
        string restLayer = Info(play, item).DefaultLayer;
        play.Game.Down(play.WorldXY(item));
        play.Game.MoveTo(play.WorldXY(item) + new Vector2(0f, 1.2f), 3);
        play.Game.Up();
        // Taken after the release, as this is where the glide starts and the first end of the
        // interpolation below.
        var released = play.LocalPos(item);
        Assert.Null(step.selectedItem);

        // Half of the 0.4 s glide. Being linear, it must be halfway home, with 0.03 of slack for
        // frame timing, and it keeps the drag layer until it arrives.
        play.Game.RunFor(0.2f);
        Assert.Equal(Vector3.Lerp(released, rest, 0.5f), play.LocalPos(item), new Vec3Comparer(0.03f));
        Assert.Equal(DragKit.DragLayer, play.Layer(item));
        // 0.42 s in all, just past the end of the glide, when position, layer, hand and touch flag
        // must be restored.
        play.Game.RunFor(0.22f);
        Assert.Equal(rest, play.LocalPos(item), new Vec3Comparer(1e-4f));
        Assert.Equal(restLayer, play.Layer(item));
        Assert.True(play.Find(Hand).ActiveSelf);
        Assert.Equal(new Vector3(x, y, 0f), play.LocalPos(Hand), new Vec3Comparer(1e-4f));
        Assert.True(Info(play, item).IsTouchAble);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(4, false)]
    public void The_cheese_and_the_small_bowl_take_their_children_onto_the_drag_layer_and_leave_them_there(int index, bool follow)
    {
        var (play, _) = Open();
        AddFirst(play, index);
        var item = play.Find(Items[index]);
        var childLayers = ChildLayers(item);
        // Items whose children follow start with them on Default; for the others it is enough that
        // the children agree with the first. With no child sprites the check passes, because the
        // lambda never runs.
        Assert.All(childLayers, layer => Assert.Equal(follow ? "Default" : childLayers[0], layer));

        play.Game.Down(play.WorldXY(Items[index]));
        Assert.Equal(DragKit.DragLayer, play.Layer(Items[index]));
        Assert.All(ChildLayers(item), layer => Assert.Equal(follow, layer == DragKit.DragLayer));
        // Released without a move, the item goes home in 0.4 s. Its own layer is then reset, while
        // children that followed it stay on the drag layer.
        play.Game.Up();
        play.Game.RunFor(0.5f);
        Assert.Equal("Default", play.Layer(Items[index]));
        Assert.All(ChildLayers(item), layer => Assert.Equal(follow, layer == DragKit.DragLayer));
    }

    /// <summary>
    /// Looks at direct children only, in child order, and skips those without a sprite renderer, so
    /// deeper descendants do not count.
    /// </summary>
    private static List<string> ChildLayers(GameObject item)
    {
        var layers = new List<string>();
        for (int i = 0; i < item.ChildCount; i++)
            if (item.GetChild(i).GetComponent<SpriteRenderer>() is { } sprite) layers.Add(sprite.SortingLayerName);
        return layers;
    }

    [Fact]
    public void An_egg_cracks_its_yolk_drops_and_fades_while_the_egg_grows_in_the_bowl()
    {
        var (play, _) = Open();
        var egg = play.Find(Items[0]);
        var yolk = play.Find(Items[0] + "/yolk");
        var inBowl = play.Find("Table/Bowl/EggInBowl (1)");
        Assert.False(yolk.ActiveSelf);
        double t0 = Drop(play, Items[0]);
        // The egg reaches the bowl at 0.5 s and cracks there, so these checks fall just after that
        // moment.
        play.Game.RunFor(0.55f);

        Assert.Equal("egg_cracked", egg.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(yolk.ActiveSelf);
        Assert.Single(play.Audio.PlayedAudible("EggCrack"));
        // Stops at 2.55 s: the yolk drops from 0.5 to 1.5 s and fades from 1.5 to 2.5 s, so all of
        // it has finished and the second egg can be picked below.
        play.Game.RunFor(2f);

        AssertTween(play.Tweens.Of(egg, t0)[0], TweenKind.LocalMove, new(-3.56f, 1.25f, 0f), 0.5f, Ease.OutQuad);
        var yolkTweens = play.Tweens.Of(yolk, t0);
        // Tweens with a single target value carry it in the vector's X, whatever axis they move:
        // -1.28 here is a height, as the yolk's final Y confirms.
        AssertTween(yolkTweens[0], TweenKind.LocalMoveY, new(-1.28f, 0f, 0f), 1f, Ease.Linear);
        AssertTween(yolkTweens[1], TweenKind.Fade, new(0f, 0f, 0f), 1f, Ease.Linear);
        AssertTween(play.Tweens.Of(inBowl, t0)[0], TweenKind.Scale, new(0.99f, 0f, 0f), 0.8f, Ease.Linear);
        Assert.Equal(0.99f, inBowl.Transform.LocalScale.X, 4);
        Assert.Equal(-1.28f, yolk.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, yolk.GetComponent<SpriteRenderer>()!.Color.A, 4);
        // Precision 1 compares after rounding to one decimal, which absorbs the few frames between
        // the release and the tween's recorded start.
        Assert.Equal(0.5, yolkTweens[0].StartedAt - t0, 1);
        Assert.Equal(1.5, yolkTweens[1].StartedAt - t0, 1);
        Assert.Empty(play.Audio.Played("StarParticle"));

        Drop(play, Items[1]);
        play.Game.RunFor(2.6f);
        Assert.Equal(0.99f, play.Find("Table/Bowl/EggInBowl (2)").Transform.LocalScale.X, 4);
        Assert.Single(play.Audio.PlayedAudible("StarParticle"));
    }

    [Fact]
    public void The_cheese_dish_tips_and_its_seven_pieces_slide_into_the_bowl_and_fade_while_the_front_stays_on_top()
    {
        var (play, _) = Open();
        AddFirst(play, 2);
        var cheese = play.Find(Items[2]);
        double t0 = Drop(play, Items[2]);
        // The dish moves for 0.5 s and tips for 0.5 s. At 1.0 s it and the pieces drop to the
        // table layer, while the front keeps the drag layer and so covers the sliding pieces.
        play.Game.RunFor(1.05f);

        Assert.Equal("TableItems", play.Layer(Items[2]));
        Assert.Equal(DragKit.DragLayer, play.Layer(Items[2] + "/Front"));
        for (int i = 1; i <= 7; i++)
        {
            var piece = Sprite(play, $"{Items[2]}/Cheez ({i})");
            Assert.Equal("TableItems", piece.SortingLayerName);
            Assert.Equal(3, piece.SortingOrder);
        }
        // Reaches 3.35 s, past the slowest piece: 1.0 s of tipping, 1.2 s of sliding and 1 s of
        // fading make 3.2 s, which is also the length of the turn.
        play.Game.RunFor(2.3f);

        AssertTween(play.Tweens.Of(cheese, t0)[0], TweenKind.LocalMove, new(0.32f, 0.88f, 0f), 0.5f, Ease.OutQuad);
        AssertTween(play.Tweens.Of(cheese, t0)[1], TweenKind.LocalRotateZ, new(134.17f, 0f, 0f), 0.5f, Ease.OutQuad);
        // Local end points and slide times by piece; entry i belongs to the object numbered i + 1.
        // The last piece takes 1.2 s, so its fade starts at 2.2 s and the others' at 2.0 s.
        var targets = new (float X, float Y, float Seconds)[]
        {
            (-1.24f, 1.54f, 1f), (-0.94f, 1.67f, 1f), (-1.21f, 1.28f, 1f), (-1.23f, 1.16f, 1f),
            (-0.81f, 1.49f, 1f), (-0.97f, 1.22f, 1f), (-1.17f, 1.08f, 1.2f),
        };
        for (int i = 0; i < 7; i++)
        {
            var tweens = play.Tweens.Of(play.Find($"{Items[2]}/Cheez ({i + 1})"), t0);
            AssertTween(tweens[0], TweenKind.LocalMove, new(targets[i].X, targets[i].Y, 0f), targets[i].Seconds, Ease.Linear);
            Assert.Equal(1.0, tweens[0].StartedAt - t0, 1);
            AssertTween(tweens[1], TweenKind.Fade, Vector3.Zero, 1f, Ease.Linear);
            Assert.Equal(1.0 + targets[i].Seconds, tweens[1].StartedAt - t0, 1);
        }
        var shows = Assert.Single(play.Tweens.Of(play.Find("Table/Bowl/CheezInBowl"), t0));
        AssertTween(shows, TweenKind.Fade, new(1f, 0f, 0f), 1f, Ease.Linear);
        // The cheese in the bowl waits before fading in, so it appears while the pieces are still
        // on their way.
        Assert.Equal(0.4f, shows.Delay, 4);
        Assert.Equal(1f, Sprite(play, "Table/Bowl/CheezInBowl").Color.A, 4);
        Assert.False(cheese.ActiveSelf);
        Assert.Equal(DragKit.DragLayer, play.Layer(Items[2] + "/Front"));
        Assert.Equal(2, play.Audio.PlayedAudible("StarParticle").Count);
    }

    [Fact]
    public void The_small_bowl_tips_over_the_bowl_and_pours_while_its_content_shrinks_and_its_flavour_spreads_in_the_bowl()
    {
        var (play, _) = Open();
        AddFirst(play, 3);
        var smallBowl = play.Find(Items[3]);
        double t0 = Drop(play, Items[3]);
        play.Game.RunFor(1.05f);

        Assert.Equal("Thinking", play.Layer(Items[3]));
        Assert.Equal("Thinking", play.Layer(Items[3] + "/chocolate"));
        Assert.Single(play.Audio.PlayedAudible("MilkPoring"));
        // Brings the time to 6.15 s, just after the 5 s pour that began at 1.0 s, so shrinking and
        // spreading have both reached their targets.
        play.Game.RunFor(5.1f);

        var tweens = play.Tweens.Of(smallBowl, t0);
        AssertTween(tweens[0], TweenKind.LocalMove, new(0.76f, 1.01f, 0f), 0.5f, Ease.OutQuad);
        AssertTween(tweens[1], TweenKind.LocalRotateZ, new(76.1f, 0f, 0f), 0.5f, Ease.OutQuad);
        AssertTween(Assert.Single(play.Tweens.Of(play.Find(Items[3] + "/chocolate"), t0)), TweenKind.Scale, new(0.3f, 0f, 0f), 5f, Ease.Linear);
        // The flavour spreads from where it falls, opaque, over the eggs and the cheese; the batter's own colour waits for the mixer.
        var spread = Assert.Single(play.Tweens.Of(play.Find(Flavour), t0));
        AssertTween(spread, TweenKind.Scale, new(1f, 0f, 0f), 5f, Ease.Linear);
        Assert.Equal(1.0, spread.StartedAt - t0, 1);
        Assert.Equal(1f, play.Find(Flavour).Transform.LocalScale.X, 3);
        Assert.Equal(1f, Sprite(play, Flavour).Color.A, 3);
        // Pouring must leave the batter sprite alone: no tween and still transparent, because
        // fading it in is the mixer's part.
        Assert.Empty(play.Tweens.Of(play.Find(Batter), t0));
        Assert.Equal(0f, Sprite(play, Batter).Color.A, 3);
        Assert.False(smallBowl.ActiveSelf);
        Assert.True(Info(play, Items[4]).IsTouchAble);
    }

    [Fact]
    public void The_mixer_dips_into_the_bowl_buzzes_sideways_until_the_batter_is_smooth_and_comes_out_before_Next_shows()
    {
        var (play, _) = Open();
        AddFirst(play, 4);
        var mixer = play.Find(Items[4]);
        double t0 = Drop(play, Items[4]);
        // Moving over the bowl takes 0.5 s and tilting 0.3 s, so by 0.85 s the mixer has changed
        // layer and is on its way down.
        play.Game.RunFor(0.85f);
        Assert.Equal("TableItems", play.Layer(Items[4]));
        play.Game.RunFor(1.5f);
        Assert.Single(play.Audio.PlayedAudible("Blender"));
        float y = mixer.Transform.LocalPosition.Y;
        Assert.Equal(-0.39f, y, 4);                    // in the bowl, buzzing sideways only
        // The shake has a strength of 0.1 on X alone; the extra 0.0001 allows for float rounding
        // at either end.
        Assert.InRange(mixer.Transform.LocalPosition.X, -0.11f - 0.1001f, -0.11f + 0.1001f);

        // The mixer leaves the bowl at 6.3 s and needs 0.5 s to rise, so Next is due at 6.8 s. The
        // checks at about 6.75 and 6.85 s enclose that moment.
        play.Game.RunUntil(() => play.Engine.Time.Time >= t0 + 6.75, 10f);
        Assert.False(play.Find(Next).ActiveSelf);
        play.Game.RunFor(0.1f);
        Assert.True(play.Find(Next).ActiveSelf);
        Assert.False(mixer.ActiveSelf);
        Pointing.AtButton(play, Hand, Next);

        var tweens = play.Tweens.Of(mixer, t0);
        AssertTween(tweens[0], TweenKind.LocalMove, new(-0.11f, 1.03f, 0f), 0.5f, Ease.OutQuad);
        AssertTween(tweens[1], TweenKind.LocalRotateZ, new(-28.95f, 0f, 0f), 0.3f, Ease.OutQuad);
        AssertTween(tweens[2], TweenKind.LocalMove, new(-0.11f, -0.39f, 0f), 0.5f, Ease.OutQuad);
        var shake = tweens[3];
        AssertTween(shake, TweenKind.ShakePosition, new(0.1f, 0f, 0f), 0.1f, Ease.Linear);
        // Loops of -1 means the shake has no end of its own; it runs until the step takes the
        // mixer out at 6.3 s.
        Assert.Equal((-1, LoopType.Yoyo, 1, 0.5f), (shake.Loops, shake.LoopType, shake.ShakeVibrato, shake.ShakeRandomness));
        Assert.Equal(1.3, shake.StartedAt - t0, 1);
        AssertTween(tweens[4], TweenKind.LocalMove, new(-0.11f, 1.03f, 0f), 0.5f, Ease.OutQuad);
        Assert.Equal(6.3, tweens[4].StartedAt - t0, 1);
        var smooth = Assert.Single(play.Tweens.Of(play.Find(Batter), t0));
        // Five seconds is the length of the buzzing, from 1.3 to 6.3 s, so the batter is fully
        // opaque as the mixer rises.
        AssertTween(smooth, TweenKind.Fade, new(1f, 0f, 0f), 5f, Ease.Linear);
        // Ending exactly on the raised position shows that no sideways offset from the shake is
        // left over.
        Assert.Equal(new Vector3(-0.11f, 1.03f, 0f), mixer.Transform.LocalPosition, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void The_hand_and_the_Next_button_pulse_and_a_pick_sends_the_hand_hopping_over_the_bowl()
    {
        var (play, _) = Open();
        play.Game.Step();   // a tween shows in the log once it has run
        var hand = play.Find(Hand);
        var pulse = Assert.Single(play.Tweens.Of(hand));
        AssertTween(pulse, TweenKind.Scale, new(1.1f, 0f, 0f), 0.2f, Ease.Linear);
        Assert.Equal((-1, LoopType.Yoyo), (pulse.Loops, pulse.LoopType));
        var nextPulse = Assert.Single(play.Tweens.Of(play.Find(Next)));
        AssertTween(nextPulse, TweenKind.Scale, new(0.9f, 0f, 0f), 0.3f, Ease.Linear);
        Assert.Equal((-1, LoopType.Yoyo), (nextPulse.Loops, nextPulse.LoopType));
        Assert.Equal(new Vector3(4.04f, 0.53f, 0f), play.LocalPos(Hand), new Vec3Comparer(1e-4f));

        // Tweens are asked for from this time on, which leaves out the opening pulse and makes the
        // hop the only one found.
        double t0 = play.Engine.Time.Time;
        play.Game.Down(play.WorldXY(Items[0]));
        play.Game.Hold(2);
        var hop = Assert.Single(play.Tweens.Of(hand, t0));
        AssertTween(hop, TweenKind.LocalJump, new(0.14f, 0.38f, 0f), 1f, Ease.OutQuad);
        Assert.Equal((0.7f, 1), (hop.JumpPower, hop.JumpCount));
    }

    [Fact]
    public void An_ingredients_shadow_goes_with_it_when_it_is_lifted_and_comes_back_when_it_is_home()
    {
        var (play, _) = Open();
        var shadow = play.Find("Table/Egg1Shadow");
        play.Game.Down(play.WorldXY(Items[0]));
        Assert.False(shadow.ActiveSelf);
        play.Game.Up();
        // Home is reached after 0.4 s, and the shadow returns with the arrival, not with the
        // release.
        play.Game.RunFor(0.45f);
        Assert.True(shadow.ActiveSelf);

        Drop(play, Items[0]);
        // Past the egg's whole 2.5 s turn: an egg used up in the bowl must not bring its shadow
        // back.
        play.Game.RunFor(3f);
        Assert.False(shadow.ActiveSelf);
    }
}

/// <summary>
/// Names no ingredient and no order: StepPlayer gets only the game, so these runs fail if the step
/// stops being playable to its end, whichever cake is chosen.
/// </summary>
public class Scene4SelfPlayTests
{
    [Theory]
    [InlineData(1, "batter_bowl_1")]
    [InlineData(2, "batter_bowl_2")]
    [InlineData(3, "batter_bowl_3")]
    public void Each_cake_plays_to_Next_from_what_the_step_shows_in_five_drags(int cake, string batter)
    {
        var play = GamePlay.Start(SceneNames.Scene4, p => SelectionScene.selectedCake = cake);
        // Five is the number of ingredients, so a higher count would mean that some drag had to be
        // repeated.
        Assert.Equal(5, StepPlayer.PlayToNext(play));
        var bowl = play.Find("Table/Bowl/ChocolateInBowl").GetComponent<SpriteRenderer>()!;
        Assert.Equal(batter, bowl.Sprite!.Name);
        Assert.Equal(1f, bowl.Color.A, 3);
        // The first egg gives no star, which leaves one each for the second egg, the cheese, the
        // small bowl and the mixer.
        Assert.Equal(4, play.Audio.PlayedAudible("StarParticle").Count);
    }
}
