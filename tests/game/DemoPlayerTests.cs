/*
 * Runs the whole game in simulated time through DemoRun and checks what the self-playing demo does
 * to the touches, the scenes and the drawn pictures. Most tests step until a scene or state is
 * reached, then let a player interfere and look at the following frames. HoldingTheFlour and
 * TakenOverInTheFirstStep prepare the two common starting points. Two tests instead put a second
 * DemoPlayer in the input path, so that it meets a party the player has already changed. The
 * chosen cake and the loading target are read from static members, not from the run.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The self-playing demo: what it plays, how the player takes over from it, and the finger it shows.</summary>
public class DemoPlayerTests
{
    /// <summary>
    /// Touches carry screen positions; converting through the running engine's camera lets them be
    /// compared with world points such as the demo's finger.
    /// </summary>
    private static Vector2 WorldOf(DemoRun run, Touch touch)
    {
        var w = run.Engine.ScreenToWorld(touch.Position);
        return new Vector2(w.X, w.Y);
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Runs the demo until it carries the flour in the first step.</summary>
    private static (DemoRun Run, Scene3 Step) HoldingTheFlour()
    {
        var run = DemoRun.Launch();
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Scene3, 60f);
        var step = SceneReading.Component<Scene3>(run.Engine)!;
        run.Game.RunUntil(() => step.selectedItem is not null, 10f);
        // Twenty more frames take the demo from the pick into the carry. The check below proves
        // the flour is still in the hand, so callers interrupt a drag that is under way.
        run.Game.Step(20);
        Assert.Same(step.Floor, step.selectedItem);
        return (run, step);
    }

    [Fact]
    public void The_demo_bakes_each_cake_in_turn_one_playthrough_after_another_and_accepts_the_note_once()
    {
        var cakes = new List<int>();
        var run = DemoRun.Launch();
        // Reads the choice at the moment the first baking step loads, so each entry is the cake
        // that playthrough really bakes.
        run.Engine.SceneLoaded += scene =>
        {
            if (scene == SceneNames.Scene3) cakes.Add(SelectionScene.selectedCake);
        };

        run.PlayUntilPlaythroughs(4, 1200f);

        // After cake 3 the choice wraps round to 1. Comparing the whole list also proves that no
        // fifth baking had begun when the fourth playthrough was counted.
        Assert.Equal([1, 2, 3, 1], cakes);
        Assert.Equal(1, run.Play.Settings.GetInt(PrivacyPolicy.ShownKey));
        Assert.True(run.Demo.IsPlaying);
    }

    [Fact]
    public void A_real_touch_takes_over_at_once_the_demo_lets_go_of_the_flour_and_the_players_touch_begins_in_the_next_frame()
    {
        var (run, step) = HoldingTheFlour();
        var rest = DragKit.Info(step.Floor!).DefaultPos;

        var player = new Vector2(-5f, -3f);
        // The frame of the player's press still belongs to the demo's touch: the engine sees it
        // cancelled, which drops the flour. Both use touch 0, so the old touch has to end before a
        // new one can begin there.
        run.Game.Down(player);
        Assert.False(run.Demo.IsPlaying);
        Assert.Equal(TouchPhase.Cancelled, run.Engine.Input.GetTouch(0).Phase);
        Assert.Null(step.selectedItem);

        // The player's press reaches the engine one frame late, but as a proper Began and at the
        // place first pressed, so the game misses nothing of it.
        run.Game.Hold();
        var touch = run.Engine.Input.GetTouch(0);
        Assert.Equal(TouchPhase.Began, touch.Phase);
        Near(player, WorldOf(run, touch));

        run.Game.Up();
        // The pause gives the dropped flour time to glide back; the exact comparison below holds
        // only once the glide has finished.
        run.Game.RunFor(0.6f);
        Assert.Equal(rest, step.Floor!.Transform.LocalPosition);
        var frame = new RenderList();
        run.Demo.AppendTo(frame);
        Assert.Empty(frame.Ui);
    }

    [Fact]
    public void A_key_stops_the_demo_what_it_held_glides_home_and_it_touches_nothing_more()
    {
        var (run, step) = HoldingTheFlour();
        var rest = DragKit.Info(step.Floor!).DefaultPos;

        // Stop is called between frames, so the cancelled touch shows up only in the frame stepped
        // next.
        run.Demo.Stop();
        run.Game.Step();
        Assert.Equal(TouchPhase.Cancelled, run.Engine.Input.GetTouch(0).Phase);
        Assert.Null(step.selectedItem);

        // Summing over all 600 frames catches even a touch lasting a single frame, which a look at
        // the end would miss.
        int touches = 0;
        for (int i = 0; i < 600; i++)
        {
            run.Game.Step();
            touches += run.Engine.Input.TouchCount;
        }
        Assert.Equal(0, touches);
        Assert.Equal(rest, step.Floor!.Transform.LocalPosition);
        // Back at its place the flour can be picked up again; an interrupted drag must not leave
        // it locked.
        Assert.True(DragKit.Info(step.Floor).IsTouchAble);
    }

    [Fact]
    public void A_quick_click_while_the_demo_presses_a_cake_cancels_the_demos_press_and_still_presses_the_players_button()
    {
        var run = DemoRun.Launch();
        // Waiting for FingerDown catches the demo between press and release, when a cake's button
        // is held but not yet clicked.
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Selection && run.Demo.FingerDown, 60f);

        // Down and up in two frames, as a touchpad tap arrives.
        run.Play.Click("Canvas/BtnHome");
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.MainMenu, 5f);

        // Cakes are numbered from 1, so 0 means the cancelled press chose none.
        Assert.Equal(0, SelectionScene.selectedCake);
        Assert.Equal(SceneNames.MainMenu, Loading.SceneName);
    }

    [Fact]
    public void The_finger_is_drawn_above_the_frame_with_its_fingertip_where_the_demo_touches_and_a_ring_while_it_presses()
    {
        var (run, _) = HoldingTheFlour();
        var frame = new RenderList();
        RenderListBuilder.Build(run.Engine, frame);
        // Counting before the demo appends separates its pictures from the game's own. They come
        // last in the list, the ring before the finger, which puts the finger on top of both.
        int gameUi = frame.Ui.Count;
        run.Demo.AppendTo(frame);

        Assert.Equal(gameUi + 2, frame.Ui.Count);
        var ring = frame.Ui[^2];
        var finger = frame.Ui[^1];
        Assert.Equal(("demo_touch", "demo_finger"), (ring.Sprite!.Name, finger.Sprite!.Name));
        // The translation is where a picture's pivot lands, so finger and ring meet at one point
        // although their pictures differ.
        Near(run.Demo.Finger, finger.Transform.Translation);
        Near(run.Demo.Finger, ring.Transform.Translation);
        // The fingertip of the 109 x 133 picture, 9 from its left and 126 from its bottom.
        Near(new Vector2(0.0826f, 0.9474f), finger.Pivot, 1e-4f);
        // The touch the engine got this frame is where the fingertip is drawn, 0.6 below the carried flour.
        Near(run.Demo.Finger, WorldOf(run, run.Engine.Input.GetTouch(0)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(16f)]
    public void At_any_pace_the_flour_is_carried_in_many_small_moves_from_where_the_hand_rested_to_where_it_hopped(float pace)
    {
        var run = DemoRun.Launch(pace: pace);
        var moves = new List<Vector2>();
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Scene3, 60f);
        var step = SceneReading.Component<Scene3>(run.Engine)!;
        // The condition is looked at as the game steps, so it doubles as a recorder: it notes the
        // position of each Moved touch and ends the run when the finger lifts.
        run.Game.RunUntil(() =>
        {
            if (run.Engine.Input.TouchCount > 0 && run.Engine.Input.GetTouch(0).Phase == TouchPhase.Moved) moves.Add(WorldOf(run, run.Engine.Input.GetTouch(0)));
            return run.Engine.Input.TouchCount > 0 && run.Engine.Input.GetTouch(0).Phase == TouchPhase.Ended;
        }, 30f);

        // The lower bound matters at pace 16: even then the flour must pass through places in
        // between and not jump to the bowl in one move.
        Assert.InRange(moves.Count, 6, 200);
        Assert.False(DragKit.Info(step.Floor!).IsTouchAble);   // taken by the bowl
        // The last move ends 0.6 below where the hand hops to over the bowl, so the lifted flour's pivot lands there.
        var overTheBowl = step.Hand!.Parent!.Transform.TransformPoint(new Vector3(0.14f, 0.38f, 0f));
        Near(new Vector2(overTheBowl.X, overTheBowl.Y - 0.6f), moves[^1], 0.02f);
    }

    [Fact]
    public void A_demo_that_takes_over_after_the_player_has_bitten_the_cake_bites_it_where_the_hand_no_longer_shows_and_goes_Home()
    {
        var run = DemoRun.Launch();
        // The hand over the cake: shown once the eating has begun (before, it shows the decorating buttons).
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Scene9 && SceneReading.Shows(run.Play.Find("Canvas/EatNow"))
            && SceneReading.Shows(run.Play.Find("Canvas/Hand")), 600f);
        var cake = run.Play.Find("Table/EatRect").GetComponent<BoxCollider2D>()!.Bounds.Center;
        // One bite in the middle of the cake is enough to hide the hand, so the next demo cannot
        // use it as a sign of where to tap.
        run.Game.Down(new Vector2(cake.X, cake.Y));
        run.Game.Up();
        Assert.False(run.Play.Find("Canvas/Hand").ActiveSelf);

        var catalog = run.Game.Scenes.Catalog;
        var again = new DemoPlayer(run.Engine, catalog.GetSprite(DemoPlayer.FingerPicture), catalog.GetSprite(DemoPlayer.TouchPicture));
        // From here the frames' input goes through the new demo, which knows nothing of what was
        // played before.
        run.Game.InputPath = input => again.Drive(input);
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.MainMenu, 30f);
        // The count includes the player's own bite, so 2 means the demo took at least one.
        Assert.InRange(run.Play.Plays("Eating"), 2, 10);
        Assert.Equal(1, again.Playthroughs);
    }

    // ---- the demo comes back once the player has gone ----

    /// <summary>A patch of the first step's wall, away from everything a touch could move.</summary>
    private static readonly Vector2 Wall = new(-6.5f, 4.3f);

    /// <summary>
    /// Press and release go in separate steps, so the game sees a complete touch.
    /// </summary>
    private static void Tap(DemoRun run, Vector2 at)
    {
        run.Game.Down(at);
        run.Game.Up();
    }

    /// <summary>The demo plays the first step until a player's tap on the wall takes over.</summary>
    private static DemoRun TakenOverInTheFirstStep()
    {
        var run = DemoRun.Launch();
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Scene3, 60f);
        // Three seconds into the step the demo is well under way when the tap comes. The minute of
        // waiting counts from that tap.
        run.Game.RunFor(3f);
        Tap(run, Wall);
        Assert.False(run.Demo.IsPlaying);
        return run;
    }

    /// <summary>
    /// Checks three signs together: the scene has not changed, the demo is not playing, and it
    /// draws no finger.
    /// </summary>
    private static void StillThePlayers(DemoRun run, string scene)
    {
        Assert.Equal(scene, run.Game.ActiveScene);
        Assert.False(run.Demo.IsPlaying);
        var frame = new RenderList();
        run.Demo.AppendTo(frame);
        Assert.Empty(frame.Ui);
    }

    /// <summary>The demo plays again and the game is on its way to the menu through the loading screen.</summary>
    private static void BackOnItsWayToTheMenu(DemoRun run)
    {
        // Holds only while the loading screen is up, so call it right after the minute has passed,
        // before the menu loads.
        Assert.True(run.Demo.IsPlaying);
        Assert.Equal(SceneNames.Loading, run.Game.ActiveScene);
        Assert.Equal(SceneNames.MainMenu, Loading.SceneName);
    }

    [Fact]
    public void A_minute_after_the_players_last_touch_the_game_goes_back_to_the_menu_and_the_demo_plays_on_from_there()
    {
        var run = TakenOverInTheFirstStep();

        // 59 s is just short of the minute; the 1.05 s below bring it to 60.05 s, just past it.
        run.Game.RunFor(59f);
        StillThePlayers(run, SceneNames.Scene3);

        run.Game.RunFor(1.05f);
        BackOnItsWayToTheMenu(run);
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.MainMenu, 5f);
        // The demo presses Play and chooses the next cake, as it does on every visit of the menu.
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Scene3, 60f);
        // The interrupted playthrough had cake 1. It is not repeated: the demo moves on to cake 2.
        Assert.Equal(2, SelectionScene.selectedCake);
    }

    [Theory]
    [InlineData("a touch")]
    [InlineData("a key")]
    public void A_touch_or_a_key_of_the_player_starts_the_minute_again(string what)
    {
        var run = TakenOverInTheFirstStep();
        run.Game.RunFor(50f);
        if (what == "a touch") Tap(run, Wall);
        else run.Demo.Stop();

        // By now 50 + 59 = 109 s have passed since the first tap. The game can still be the
        // player's only because the second input started the count anew.
        run.Game.RunFor(59f);
        StillThePlayers(run, SceneNames.Scene3);
        run.Game.RunFor(1.05f);
        BackOnItsWayToTheMenu(run);
    }

    /// <summary>Settings that note every change made after <see cref="Watch"/>.</summary>
    private sealed class WatchedSettings : ISettingsStore
    {
        private readonly MemorySettingsStore _store = new();
        private bool _watching;

        public List<string> Changes { get; } = new();

        public void Watch() => _watching = true;

        /// <summary>
        /// Notes the key of every write, even one that stores the value already there. Reads leave
        /// no trace.
        /// </summary>
        private void Changed(string key)
        {
            if (_watching) Changes.Add(key);
        }

        public bool HasKey(string key) => _store.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
        public string? GetString(string key, string? defaultValue = null) => _store.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Changed(key);
            _store.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            Changed(key);
            _store.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            Changed(key);
            _store.DeleteKey(key);
        }
    }

    private const string Setting = "Canvas/btnSetting", Lock = "Canvas/Switches/btnParents", Corner = "Canvas/ParentsCorner/Window";

    [Theory]
    [InlineData("the gate of the parents' corner")]
    [InlineData("the parents' corner")]
    [InlineData("the gate of closing the window in kiosk mode")]
    public void What_the_player_left_open_for_the_grown_ups_closes_with_nothing_done_and_nothing_stored(string left)
    {
        var settings = new WatchedSettings();
        // Written before Watch is called, so the preparation does not count as a change.
        settings.SetInt("IS_PRIVACY_SHOW", 1);
        if (left.Contains("kiosk", StringComparison.Ordinal)) settings.SetInt("KIOSK_MODE", 1);
        var run = DemoRun.Launch(settings: settings);
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.MainMenu, 5f);
        // Before the demo has touched anything on the menu, the player folds out the switches.
        run.Play.Click(Setting);
        Assert.False(run.Demo.IsPlaying);
        // Gives the switches time to fold out before the lock among them is clicked.
        run.Game.RunFor(0.6f);
        // In kiosk mode the window refuses to close at once and shows the gate instead.
        if (left.Contains("kiosk", StringComparison.Ordinal)) Assert.False(run.Engine.Window.RequestClose());
        else run.Play.Click(Lock);
        if (left == "the parents' corner") GrownUp.Pass(run.Play);
        // Gate and corner exclude each other: passing the gate opens the corner and closes the
        // gate, while in the other two cases the gate is still waiting.
        Assert.Equal(left == "the parents' corner", run.Play.Find(Corner).ActiveInHierarchy);
        Assert.Equal(left != "the parents' corner", GrownUp.GateShows(run.Play));
        // From here on only the return to the menu and the demo itself could write a setting.
        settings.Watch();

        run.Game.RunFor(60.05f);
        BackOnItsWayToTheMenu(run);
        // The gate must go without counting as passed: no modal stays behind and the window is not
        // asked to quit.
        Assert.False(GrownUp.GateShows(run.Play));
        Assert.Null(run.Engine.Ui.Modal);
        Assert.False(run.Engine.Window.QuitRequested);

        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.MainMenu, 5f);
        Assert.False(run.Play.Find(Corner).ActiveInHierarchy);
        // The demo plays the menu as ever: the grown-ups' things stay closed, and Play leads on.
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Selection, 30f);
        Assert.False(GrownUp.GateShows(run.Play));
        Assert.Empty(run.Play.Links.Opened);
        Assert.Empty(settings.Changes);
    }

    [Fact]
    public void A_demo_that_takes_over_once_the_player_has_eaten_the_whole_cake_goes_Home_while_Home_and_Replay_pulse()
    {
        var run = DemoRun.Launch();
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.Scene9 && SceneReading.Shows(run.Play.Find("Canvas/EatNow"))
            && SceneReading.Shows(run.Play.Find("Canvas/Hand")), 600f);
        var party = SceneReading.Component<Scene9>(run.Engine)!;
        var box = run.Play.Find("Table/EatRect").GetComponent<BoxCollider2D>()!.Bounds;
        // Bites in a grid of 0.7 steps from the top left. Both loops also stop at IsEaten, so no
        // tap follows the bite that finishes the cake.
        for (float y = box.Max.Y - 0.25f; y >= box.Min.Y && !party.IsEaten; y -= 0.7f)
            for (float x = box.Min.X + 0.3f; x <= box.Max.X && !party.IsEaten; x += 0.7f)
            {
                run.Game.Down(new Vector2(x, y));
                run.Game.Up();
            }
        Assert.True(party.IsEaten);
        // Taken before the new demo starts; the same number at the end proves that it went Home
        // without another bite.
        int munches = run.Play.Plays("Eating");
        run.Game.RunFor(1.5f);   // the finale has played: Home and Replay pulse

        var catalog = run.Game.Scenes.Catalog;
        var again = new DemoPlayer(run.Engine, catalog.GetSprite(DemoPlayer.FingerPicture), catalog.GetSprite(DemoPlayer.TouchPicture));
        run.Game.InputPath = input => again.Drive(input);
        run.Game.RunUntil(() => run.Game.ActiveScene == SceneNames.MainMenu, 30f);
        Assert.Equal(SceneNames.MainMenu, Loading.SceneName);
        Assert.Equal(munches, run.Play.Plays("Eating"));
        Assert.Equal(1, again.Playthroughs);
    }
}
