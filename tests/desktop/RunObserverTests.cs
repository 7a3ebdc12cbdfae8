/*
 * Checks which observer IRunObserver.For picks for the launch options, and how that observer
 * reacts as frames are reported. Options that ask for nothing give the shared None; any one of the
 * watching options gives a RunReports. FrameDrawn counts towards the end of the run, which is read
 * from WantsToEnd, while Presented drives the start-up lines in the log.
 */
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

public class RunObserverTests
{
    [Fact]
    public void A_players_run_is_watched_by_nothing_and_never_asked_to_end()
    {
        var observer = IRunObserver.For(new LaunchOptions(), new RecordingLog());
        Assert.Same(IRunObserver.None, observer);
        for (int i = 0; i < 1000; i++) observer.FrameDrawn(null!, sceneShowing: true);
        Assert.False(observer.WantsToEnd);
    }

    [Theory]
    [InlineData("screenshot")]
    [InlineData("frames")]
    [InlineData("startup")]
    [InlineData("tour")]
    [InlineData("soak")]
    public void Each_option_that_watches_the_run_gets_the_reports(string option)
    {
        // Each case sets one option alone, so none can lean on another; "soak" takes the default
        // arm.
        var options = option switch
        {
            "screenshot" => new LaunchOptions { ScreenshotPath = "shot.png" },
            "frames" => new LaunchOptions { ExitAfterFrames = 5 },
            "startup" => new LaunchOptions { ReportStartup = true },
            "tour" => new LaunchOptions { ChangeScenes = 3 },
            _ => new LaunchOptions { ReportSoak = true },
        };
        Assert.IsType<RunReports>(IRunObserver.For(options, new RecordingLog()));
    }

    [Fact]
    public void Exit_after_frames_ends_the_run_at_the_frame_asked_for_and_not_before()
    {
        var observer = IRunObserver.For(new LaunchOptions { ExitAfterFrames = 3 }, new RecordingLog());
        // This frame does not show the scene yet still counts: the limit of 3 is reached on the
        // third call, with only two scene frames drawn.
        observer.FrameDrawn(null!, sceneShowing: false);
        observer.FrameDrawn(null!, sceneShowing: true);
        Assert.False(observer.WantsToEnd);
        observer.FrameDrawn(null!, sceneShowing: true);
        Assert.True(observer.WantsToEnd);
    }

    [Fact]
    public void The_first_presented_frame_and_the_first_that_shows_the_scene_are_each_told_once()
    {
        var log = new RecordingLog();
        var observer = IRunObserver.For(new LaunchOptions { ReportStartup = true }, log);
        observer.Presented(sceneShowing: false);
        observer.Presented(sceneShowing: false);
        observer.Presented(sceneShowing: true);
        observer.Presented(sceneShowing: true);
        // Four presents must leave one line of each kind: the first call earns "first-frame", the
        // third "scene-frame", and the repeats add neither.
        var lines = log.Messages(LogLevel.Info);
        Assert.Single(lines, l => l.StartsWith("first-frame ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("scene-frame ", StringComparison.Ordinal));
        Assert.StartsWith("first-frame", lines[0]);
    }
}
