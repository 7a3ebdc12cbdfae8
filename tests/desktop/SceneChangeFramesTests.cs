using System.Globalization;

namespace LittleBaker.Desktop.Tests;

public class SceneChangeFramesTests
{
    [Theory]
    // Pictures all shown from the first frame: the change is still the frame it opened in and the two after it.
    [InlineData(0, 3)]
    // Shown from the fifth frame on: the change ends with that one.
    [InlineData(5, 5)]
    // Never shown: over after two seconds of frames all the same.
    [InlineData(int.MaxValue, 120)]
    public void A_change_lasts_until_its_pictures_show_and_is_told_over_once(int shownFrom, int changeFrames)
    {
        var change = new SceneChangeWindow();
        Assert.False(change.FrameDrawn(picturesShown: true));
        change.SceneOpened();
        int frames = 0, over = 0;
        while (change.Changing && frames < 1000)
        {
            frames++;
            if (change.FrameDrawn(picturesShown: frames >= shownFrom)) over = frames;
        }
        Assert.Equal(changeFrames, frames);
        Assert.Equal(changeFrames, over);
        // The frames after it are the scene's own.
        for (int i = 0; i < 10; i++) Assert.False(change.FrameDrawn(picturesShown: true));
    }

    [Fact]
    public void A_scene_opened_within_another_change_starts_the_change_again()
    {
        var change = new SceneChangeWindow();
        change.SceneOpened();
        Assert.False(change.FrameDrawn(picturesShown: true));
        Assert.False(change.FrameDrawn(picturesShown: true));
        change.SceneOpened();
        Assert.False(change.FrameDrawn(picturesShown: true));
        Assert.False(change.FrameDrawn(picturesShown: true));
        Assert.True(change.FrameDrawn(picturesShown: true));
        Assert.False(change.Changing);
    }

    private static Dictionary<string, string> Fields(string line)
    {
        var p = line.Split(' ');
        Assert.Equal("scene-shown", p[0]);
        var fields = new Dictionary<string, string> { ["visit"] = p[1], ["scene"] = p[2] };
        for (int i = 3; i + 1 < p.Length; i += 2) fields[p[i]] = p[i + 1];
        return fields;
    }

    private static double Ms(Dictionary<string, string> fields, string key) => double.Parse(fields[key], CultureInfo.InvariantCulture);

    [Fact]
    public void A_scenes_frames_are_its_change_until_its_pictures_show_then_steady_ones_each_change_frame_set_against_their_median()
    {
        var meter = new SceneFrameMeter();
        meter.SceneOpened(cake: 2);
        // The change: the frame it opened in, a long one with a collection, one still uploading, then shown.
        meter.Frame(20, 2, 3.5, 1, 0, 0, 0, picturesShown: false);
        meter.Frame(31, 2, 2.5, 0.5, 1, 1, 12, picturesShown: false);
        meter.Frame(17, 3, 1.5, 0.5, 0, 0, 0, picturesShown: false);
        meter.Frame(18, 2, 1.0, 0.5, 0, 0, 0, picturesShown: true);
        // Steady frames: their median is 16.5 ms; the busiest of them worked 5 ms.
        foreach (var (interval, work) in new[] { (16.5, 0.5), (16.0, 0.6), (17.0, 5.0), (16.5, 0.5), (40.0, 0.7) })
            meter.Frame(interval, 1, work, 0.2, 0, 0, 0, picturesShown: true);
        var f = Fields(meter.Summary("Scene4", 7));
        Assert.Equal("7", f["visit"]);
        Assert.Equal("Scene4", f["scene"]);
        Assert.Equal("2", f["cake"]);
        Assert.Equal("9", f["frames"]);
        Assert.Equal("4", f["change-frames"]);
        Assert.Equal(16.5, Ms(f, "steady-ms"));
        // The presents of all nine frames: five of 1 ms, three of 2, one of 3.
        Assert.Equal(1.0, Ms(f, "present-ms"));
        Assert.Equal(31.0, Ms(f, "longest-change-ms"));
        Assert.Equal("2", f["at"]);
        Assert.Equal(2.5, Ms(f, "work-ms"));
        Assert.Equal(0.5, Ms(f, "steps-ms"));
        Assert.Equal("1", f["collections"]);
        Assert.Equal("1", f["full"]);
        Assert.Equal(12.0, Ms(f, "pause-ms"));
        Assert.Equal(5.0, Ms(f, "most-work-ms"));
        Assert.Equal("0", f["in-change"]);
    }

    [Fact]
    public void A_change_is_at_least_three_frames_and_the_next_scene_starts_afresh()
    {
        var meter = new SceneFrameMeter();
        meter.SceneOpened(cake: 1);
        meter.Frame(25, 1, 6, 5, 0, 0, 0, picturesShown: true);
        meter.Frame(19, 1, 1, 0.5, 0, 0, 0, picturesShown: true);
        meter.Frame(24, 1, 1, 0.5, 0, 0, 0, picturesShown: true);
        meter.Frame(16, 1, 1, 0.5, 0, 0, 0, picturesShown: true);
        var first = Fields(meter.Summary("LoadingScene", 3));
        Assert.Equal("3", first["change-frames"]);
        Assert.Equal(25.0, Ms(first, "longest-change-ms"));
        Assert.Equal("1", first["at"]);
        // The one steady frame is the median.
        Assert.Equal(16.0, Ms(first, "steady-ms"));
        Assert.Equal(6.0, Ms(first, "most-work-ms"));
        Assert.Equal("1", first["in-change"]);

        meter.SceneOpened(cake: 3);
        meter.Frame(18, 1, 2, 1, 0, 0, 0, picturesShown: true);
        var second = Fields(meter.Summary("Scene5", 4));
        Assert.Equal("3", second["cake"]);
        Assert.Equal("1", second["frames"]);
        Assert.Equal(18.0, Ms(second, "longest-change-ms"));
        Assert.Equal(2.0, Ms(second, "most-work-ms"));
        Assert.Equal("", new SceneFrameMeter().Summary("Scene6", 5));
    }

    [Fact]
    public void Where_the_drawing_went_is_kept_for_the_longest_change_frame_and_for_the_busiest_frame()
    {
        var meter = new SceneFrameMeter();
        meter.SceneOpened(cake: 1);
        // Each frame's parts: building the draw list, uploads ahead, texts, masks, pictures made on the spot,
        // and of its steps the old scene ended, the new one built and started.
        void Frame(double interval, double work, double steps, bool shown, params double[] parts)
        {
            FrameParts.Clear();
            for (int i = 0; i < parts.Length; i++) FrameParts.AddMs(i, parts[i]);
            meter.Frame(interval, 1, work, steps, 0, 0, 0, picturesShown: shown);
        }
        Frame(20, 9, 6, false, 0.5, 1, 0, 0, 0);
        // The longest change frame.
        Frame(40, 30, 2, false, 1.5, 4, 3, 2, 12, 0.5, 0.25, 1.25);
        Frame(18, 2, 0.5, true, 0.5, 0, 0, 0, 0);
        // The busiest frame comes after the change.
        Frame(17, 35, 25, true, 0.25, 0, 7, 1, 0.75, 3, 4, 18);
        Frame(16, 1, 0.5, true, 0.5, 0, 0, 0, 0);
        FrameParts.Clear();
        var f = Fields(meter.Summary("Scene7", 2));
        Assert.Equal(40.0, Ms(f, "longest-change-ms"));
        Assert.Equal(1.5, Ms(f, "longest-building-ms"));
        Assert.Equal(4.0, Ms(f, "longest-uploads-ms"));
        Assert.Equal(3.0, Ms(f, "longest-texts-ms"));
        Assert.Equal(2.0, Ms(f, "longest-masks-ms"));
        Assert.Equal(12.0, Ms(f, "longest-spot-ms"));
        Assert.Equal(0.5, Ms(f, "longest-scene-end-ms"));
        Assert.Equal(0.25, Ms(f, "longest-scene-build-ms"));
        Assert.Equal(1.25, Ms(f, "longest-scene-start-ms"));
        Assert.Equal(35.0, Ms(f, "most-work-ms"));
        Assert.Equal(25.0, Ms(f, "most-steps-ms"));
        Assert.Equal(0.25, Ms(f, "most-building-ms"));
        Assert.Equal(0.0, Ms(f, "most-uploads-ms"));
        Assert.Equal(7.0, Ms(f, "most-texts-ms"));
        Assert.Equal(1.0, Ms(f, "most-masks-ms"));
        Assert.Equal(0.75, Ms(f, "most-spot-ms"));
        Assert.Equal(18.0, Ms(f, "most-scene-start-ms"));
        // A fresh start: the next scene's summary keeps nothing of these.
        meter.SceneOpened(cake: 1);
        Frame(16, 1, 0.5, true, 0, 0, 0, 0, 0);
        FrameParts.Clear();
        var next = Fields(meter.Summary("Scene8", 3));
        Assert.Equal(0.0, Ms(next, "longest-spot-ms"));
        Assert.Equal(0.0, Ms(next, "most-texts-ms"));
    }
}
