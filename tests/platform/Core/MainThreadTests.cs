/*
 * Checks how work handed to the engine's MainThread gets run. Post only queues the work; the next
 * Tick runs it on the thread that calls Tick. An exception from queued work comes out of that
 * Tick.
 */
namespace LittleBaker.Platform.Tests.Core;

public class MainThreadTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_game_thread_in_the_next_frame()
    {
        var engine = new Engine();
        int ranOn = -1;
        var worker = new Thread(() => engine.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join makes sure the post has happened, so -1 below means queued and not run.
        worker.Join();
        Assert.Equal(-1, ranOn);

        engine.Tick(FrameInput.NoTouch(1500, 1000), 1 / 60.0);

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void Posted_work_that_throws_fails_the_frame_and_the_work_after_it_still_runs()
    {
        var engine = new Engine();
        bool later = false;
        engine.MainThread.Post(() => throw new InvalidOperationException("reward went wrong"));
        engine.MainThread.Post(() => later = true);

        var thrown = Assert.Throws<InvalidOperationException>(() => engine.Tick(FrameInput.NoTouch(1500, 1000), 1 / 60.0));
        Assert.Equal("reward went wrong", thrown.Message);
        // The throw ended that frame's work early; this item stayed queued.
        Assert.False(later);

        engine.Tick(FrameInput.NoTouch(1500, 1000), 1 / 60.0);
        Assert.True(later);
    }
}
