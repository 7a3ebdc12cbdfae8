/*
 * Drives a small scene through TestGame and checks that the helper itself can be relied on:
 * scripted touches, frame counts, scene changes and lookups. The gesture calls run frames as they
 * go, and a TouchProbe in the scene records what the game saw in each of those frames. The tests
 * then compare that record, or the engine's frame count, with figures worked out by hand. Misuse,
 * missing objects and broken scenes must surface as exceptions with a telling message.
 */
using System.Numerics;
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Scenes;

public class TestGameTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with the scene
    /// freshly loaded and the frame count at zero.
    /// </summary>
    private readonly TestGame _game = new TestGame(Fixtures.Source()).Load("Touch");

    private List<(int Count, int Finger, TouchPhase Phase, Vector2 World)> Seen => _game.Find<TouchProbe>("Probe").Seen;

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void A_gesture_reaches_the_game_as_touches_at_the_world_points()
    {
        _game.Step();
        _game.Down(new Vector2(-2f, 1f));
        _game.MoveTo(new Vector2(1f, -2f), frames: 3);
        _game.Hold(2);
        _game.Up();

        // One entry per frame: Step gives 1, Down 1, MoveTo 3, Hold 2 and Up 1, eight in all. The
        // first has no finger, so its phase means nothing and only its Count of 0 is checked.
        Assert.Equal(
            new[] { TouchPhase.Stationary, TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended },
            Seen.Select(s => s.Phase));
        Assert.Equal(0, Seen[0].Count);
        Near(new Vector2(-2f, 1f), Seen[1].World);
        // The move covers (3, -3) in three frames, so each frame adds (1, -1) to the start at (-2,
        // 1).
        Near(new Vector2(-1f, 0f), Seen[2].World);
        Near(new Vector2(0f, -1f), Seen[3].World);
        Near(new Vector2(1f, -2f), Seen[4].World);
        Near(new Vector2(1f, -2f), Seen[7].World);

        _game.Step();
        Assert.Equal(0, Seen[^1].Count);
    }

    [Fact]
    public void A_cancelled_touch_ends_the_finger()
    {
        _game.Down(Vector2.Zero);
        _game.Cancel();
        _game.Step();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Cancelled, TouchPhase.Stationary }, Seen.Select(s => s.Phase));
        Assert.Equal(0, Seen[^1].Count);
        Assert.False(_game.First.IsDown);
    }

    [Fact]
    public void The_finger_down_first_stays_the_first_touch()
    {
        _game.Down(new Vector2(3f, 3f));
        _game.Second.Down(new Vector2(-3f, -3f));
        _game.Second.MoveTo(new Vector2(-4f, -4f));
        _game.Up();
        _game.Second.Hold();

        // Each call takes one frame. The lifted finger still counts in the frame of its Ended
        // phase, and only in the next does finger 1 become the first touch.
        Assert.Equal(
            new[] { (1, 0, TouchPhase.Began), (2, 0, TouchPhase.Stationary), (2, 0, TouchPhase.Stationary), (2, 0, TouchPhase.Ended), (1, 1, TouchPhase.Stationary) },
            Seen.Select(s => (s.Count, s.Finger, s.Phase)));
        Near(new Vector2(-4f, -4f), Seen[^1].World);
    }

    [Fact]
    public void Gestures_out_of_turn_are_mistakes_in_the_test()
    {
        Assert.Throws<InvalidOperationException>(() => _game.Up());
        Assert.Throws<InvalidOperationException>(() => _game.MoveTo(Vector2.Zero));
        _game.Down(Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => _game.Down(Vector2.One));
    }

    [Fact]
    public void Runs_whole_seconds_of_frames_at_one_sixtieth()
    {
        _game.RunFor(1.5f);
        Assert.Equal(90, _game.Engine.Time.FrameCount);
        Assert.Equal(1.5, _game.Engine.Time.Time, 6);
    }

    [Fact]
    public void RunUntil_stops_on_the_first_frame_the_condition_holds_and_names_it_when_it_never_does()
    {
        _game.RunUntil(() => _game.Engine.Time.FrameCount == 7, 1f);
        Assert.Equal(7, _game.Engine.Time.FrameCount);

        var e = Assert.Throws<TimeoutException>(() => _game.RunUntil(() => _game.Engine.Time.FrameCount < 0, 0.5f));
        Assert.Contains("_game.Engine.Time.FrameCount < 0", e.Message);
        Assert.Contains("0.5 s", e.Message);
        // The count goes on from 7: half a second is 30 more frames before the timeout.
        Assert.Equal(37, _game.Engine.Time.FrameCount);
    }

    [Fact]
    public void Records_the_scenes_the_game_moves_to()
    {
        _game.Find<SceneSwitch>("Door").Go();
        _game.Step();
        Assert.Equal(new[] { "Touch", "Empty" }, _game.ScenesLoaded);
        Assert.Equal("Empty", _game.ActiveScene);
    }

    [Fact]
    public void A_scene_that_fails_to_load_fails_the_test_with_its_report()
    {
        _game.Find<SceneSwitch>("BrokenDoor").Go();
        // Go only asks for the scene; the load, and so its failure, comes with the next Step.
        var e = Assert.Throws<InvalidOperationException>(() => _game.Step());
        Assert.Contains("ManyProblems.scene.json: Table [Tabel]: unknown component type", e.Message);
        Assert.Throws<InvalidOperationException>(() => _game.Load("UnwiredField"));
    }

    [Fact]
    public void Find_says_what_is_missing()
    {
        var e = Assert.Throws<InvalidOperationException>(() => _game.Find("Probe/Nothing"));
        Assert.Contains("Probe/Nothing", e.Message);
        // The object exists here, but it lacks the component asked for.
        Assert.Throws<InvalidOperationException>(() => _game.Find<Kitchen>("Probe"));
    }
}
