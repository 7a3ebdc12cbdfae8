/*
 * Checks when tweens start, end and stop: by completion, by a kill, by the destruction of their
 * object or by a scene change. It also fixes the order inside a frame: tweens advance in start
 * order, each writes its value and then runs its callback before the next one moves, and a tween
 * started during a frame first moves in the next. The last tests cover the reuse of pooled tweens
 * and the absence of per-frame allocations, which depend on stale handles doing nothing.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Tweens;

public class TweenLifetimeTests
{
    [Theory]
    [InlineData("handle")]
    [InlineData("object")]
    [InlineData("runner")]
    public void A_kill_leaves_the_value_where_it_was_and_calls_no_callback(string how)
    {
        var engine = new Engine();
        var go = engine.Object();
        bool completed = false;
        var tween = go.Transform.LocalMoveX(1f, 1f).OnComplete(() => completed = true);
        engine.Frames(30);
        float reached = go.Transform.LocalPosition.X;

        if (how == "handle") tween.Kill();
        else if (how == "object") go.KillTweens();
        else engine.Tweens.Kill(go);
        // The killed move had half a second left, so 60 more frames would have finished it and run
        // its callback.
        engine.Frames(60);

        Assert.Equal(reached, go.Transform.LocalPosition.X);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_an_object_kills_its_tweens_on_every_part_and_no_one_elses()
    {
        var engine = new Engine();
        var go = engine.Object();
        var sprite = go.AddComponent<FakeSprite>();
        var other = engine.Object("other");
        var move = go.Transform.LocalMoveX(1f, 1f);
        var fade = sprite.FadeTo(0f, 1f);
        var otherMove = other.Transform.LocalMoveX(1f, 1f);
        engine.Frames(10);

        // The fade was started on the sprite and the move on the transform; killing by object must
        // find both.
        go.KillTweens();
        engine.Frames(60);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(sprite.Alpha > 0f);
        Assert.Equal(1f, other.Transform.LocalPosition.X);
        // This tween is inactive because it completed: 70 frames have passed and it needed 60.
        Assert.False(otherMove.IsActive);
    }

    [Fact]
    public void Callbacks_run_in_start_order_each_after_its_own_write_and_before_the_next_tween_moves()
    {
        var engine = new Engine();
        var a = engine.Object("a");
        var b = engine.Object("b");
        var order = new List<string>();
        // The -1 marks a callback that has not run. It would slip through the check on bSeenByA,
        // but the order list proves that both callbacks ran.
        float bSeenByA = -1f, aSeenByB = -1f;
        a.Transform.LocalMoveX(1f, 0.5f).OnComplete(() =>
        {
            order.Add("a");
            bSeenByA = b.Transform.LocalPosition.X;
        });
        b.Transform.LocalMoveX(1f, 0.5f).OnComplete(() =>
        {
            order.Add("b");
            aSeenByB = a.Transform.LocalPosition.X;
        });

        engine.Frames(30);

        Assert.Equal(new[] { "a", "b" }, order);
        // Both moves end in frame 30. When a's callback runs, b still holds its value from frame
        // 29, while b's callback already sees a at 1.
        Assert.True(bSeenByA < 1f, "b had already moved when a's callback ran");
        Assert.Equal(1f, aSeenByB);
    }

    [Fact]
    public void A_tween_started_in_a_callback_first_moves_in_the_next_frame()
    {
        var engine = new Engine();
        var first = engine.Object("first");
        var second = engine.Object("second");
        first.Transform.LocalMoveX(1f, 0.5f).OnComplete(() => second.Transform.LocalMoveX(1f, 1f).SetEase(Ease.Linear));

        engine.Frames(30);
        // Frame 30 ends the first move and starts the second, which must not use up any of that
        // same frame.
        Assert.Equal(0f, second.Transform.LocalPosition.X);
        engine.Frames(1);
        Near.Equal(1 / 60.0, second.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_tween_started_in_a_per_frame_update_first_moves_in_the_next_frame()
    {
        var engine = new Engine();
        var go = engine.Object();
        var hook = go.AddComponent<Hook>();
        hook.EachUpdate = () =>
        {
            go.Transform.LocalMoveX(1f, 1f).SetEase(Ease.Linear);
            // Clearing the hook makes it start one tween only; otherwise every frame would start
            // another move on the same axis.
            hook.EachUpdate = null;
        };

        engine.Frames(1);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        engine.Frames(1);
        Near.Equal(1 / 60.0, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_tween_killed_by_an_earlier_callback_in_the_same_frame_writes_nothing_and_calls_nothing()
    {
        var engine = new Engine();
        var a = engine.Object("a");
        var b = engine.Object("b");
        bool bCompleted = false;
        a.Transform.LocalMoveX(1f, 0.5f).OnComplete(() => b.KillTweens());
        b.Transform.LocalMoveX(1f, 0.5f).OnComplete(() => bCompleted = true);
        // Both moves are due in frame 30. Stopping at 29 records b's value before a, which started
        // first, completes and kills it.
        engine.Frames(29);
        float before = b.Transform.LocalPosition.X;

        engine.Frames(1);

        Assert.Equal(before, b.Transform.LocalPosition.X);
        Assert.False(bCompleted);
    }

    /// <summary>
    /// Destroying the parent must stop the child's tween too. The 40 frames in all exceed the 30
    /// the move needs, so a surviving tween would show itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_whose_object_is_destroyed_stops_silently(bool destroyParent)
    {
        var engine = new Engine();
        var parent = engine.Object("parent");
        var child = engine.CreateObject("child", parent);
        bool completed = false;
        var tween = child.Transform.LocalMoveX(1f, 0.5f).OnComplete(() => completed = true);
        engine.Frames(10);
        float reached = child.Transform.LocalPosition.X;

        (destroyParent ? parent : child).Destroy();
        engine.Frames(30);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(reached, child.Transform.LocalPosition.X);
    }

    [Fact]
    public void The_tweens_of_a_scene_end_with_it_while_those_of_persistent_objects_go_on()
    {
        var engine = new Engine { SceneSource = new FixtureScenes((name, e) => e.Object(name + " item")) };
        var keeper = engine.Object("keeper");
        keeper.DontDestroyOnLoad();
        engine.LoadSceneNow("first");
        var item = engine.Find("first item")!;
        bool itemCompleted = false, keeperCompleted = false;
        var itemTween = item.Transform.LocalMoveX(1f, 1f).OnComplete(() => itemCompleted = true);
        keeper.Transform.LocalMoveX(1f, 1f).OnComplete(() => keeperCompleted = true);
        engine.Frames(20);

        engine.LoadSceneNow("second");
        // The tween must be dead as soon as the load returns, before another frame runs. The
        // keeper's move carries on, and its 20 + 40 frames complete it.
        Assert.False(itemTween.IsActive);
        engine.Frames(40);

        Assert.False(itemCompleted);
        Assert.True(keeperCompleted);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_pooled_object()
    {
        var engine = new Engine();
        var go = engine.Object();
        var old = go.Transform.LocalMoveX(1f, 0.1f);
        engine.Frames(10);
        bool oldCallback = false;
        var current = go.Transform.LocalMoveX(0f, 1f);

        // The first move ended after 6 frames, so its handle is stale. Calls on it must still
        // chain but change nothing: a kill that reached the current tween would leave x at 1
        // instead of 0.
        old.OnComplete(() => oldCallback = true).SetLoops(-1, LoopType.Yoyo).Kill();
        engine.Frames(60);

        Assert.False(old.IsActive);
        Assert.False(current.IsActive);
        Assert.False(oldCallback);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Running_tweens_and_waiting_sequences_allocate_nothing_per_frame()
    {
        var engine = new Engine();
        var go = engine.Object();
        var sprite = go.AddComponent<FakeSprite>();
        var host = go.AddComponent<Hook>();
        go.Transform.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        go.Transform.LocalRotateZ(30f, 0.3f).SetLoops(-1, LoopType.Incremental);
        go.Transform.ShakePosition(0.1f, new Vector3(0.1f, 0f, 0f), 1, 0.5f).SetLoops(-1, LoopType.Yoyo);
        sprite.FadeTo(0f, 1f).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
        host.StartSequence(Pacing(engine));
        // The warm-up lets one-time allocations happen before counting starts. The tweens loop for
        // ever, so none ends while the 600 frames are measured.
        engine.Frames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Frames(600);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
    }

    private static IEnumerator<Wait> Pacing(Engine engine)
    {
        // The delegate is made once, outside the loop, so that waiting on it again allocates no
        // new one and does not spoil the measurement.
        Func<bool> evenFrame = () => engine.Time.FrameCount % 2 == 0;
        while (true)
        {
            yield return Wait.NextFrame;
            yield return Wait.Seconds(0.05f);
            yield return Wait.Until(evenFrame);
        }
    }
}
