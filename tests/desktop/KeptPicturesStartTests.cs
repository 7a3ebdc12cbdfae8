using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// The menu's pictures through the game's real start-up (<see cref="GameStart.Begin"/>) in a 1500 x 1000
/// window: painted and kept at the first start, read back at the next (every picture, byte for byte as
/// painted), painted again once the content has changed.
/// </summary>
public sealed class KeptPicturesStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-kept-start-").FullName;
    private readonly string _content;

    public KeptPicturesStartTests() =>
        _content = SpecialFiles.LinkedCopy(Path.Combine(Path.GetDirectoryName(Window.GameProcess.GameAssembly)!, "scenes"), Path.Combine(_folder, "scenes"));

    public void Dispose() => Directory.Delete(_folder, true);

    private string Data => Path.Combine(_folder, "data");
    private string Kept => Path.Combine(Data, "first-pictures-1500x1000.cache");

    /// <summary>A start, and every picture it hands the window for the menu, once all are there, by file name.</summary>
    private (Dictionary<string, PaintedPicture> Pictures, SharedLog Log) Start()
    {
        var log = new SharedLog();
        var paths = new HostPaths(_content, Data, Path.Combine(_folder, "pictures"));
        using var rasterizer = new SvgRasterizer(log);
        var starting = GameStart.Begin(new LaunchOptions(), paths, log, new SilentAudioBackend(), new SdlKeepAwake(), rasterizer,
            Task.FromResult<(int Width, int Height)?>((1500, 1000)));
        Assert.True(starting.Wait(TimeSpan.FromSeconds(60)), "start-up did not come back");
        Assert.NotNull(starting.Result.Start);
        var pictures = new Dictionary<string, PaintedPicture>(StringComparer.Ordinal);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            while (rasterizer.TryTakePainted(out var batch))
                foreach (var picture in batch.Pictures) pictures[Path.GetFileName(picture.Request.Path)] = picture;
            return !rasterizer.IsPreloading && pictures.Count > 0;
        }, TimeSpan.FromSeconds(60)), "the menu's pictures did not come");
        return (pictures, log);
    }

    /// <summary>The kept file is written in the background once the pictures are painted; a new one differs from the old.</summary>
    private void WaitForKept(DateTime after) =>
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Kept) && File.GetLastWriteTimeUtc(Kept) > after, TimeSpan.FromSeconds(30)), "the pictures were not kept");

    [Fact]
    public void TheNextStartReadsEveryPictureOfTheMenuAsPaintedAndChangedContentPaintsThemAgain()
    {
        var (painted, _) = Start();
        WaitForKept(DateTime.MinValue);
        // The menu's backdrop, title, play button and the notice's panel are among them.
        Assert.Superset(new HashSet<string> { "menu_bg.svg", "menu_title.svg", "btn_play.svg", "privacy_panel.svg" }, painted.Keys.ToHashSet());

        var (read, readLog) = Start();
        Assert.Empty(readLog.About("first-pictures"));
        Assert.Equal(painted.Keys.Order(), read.Keys.Order());
        foreach (var (name, picture) in painted)
        {
            var again = read[name];
            Assert.Equal(picture.Request, again.Request);
            Assert.Equal((picture.Width, picture.Height, picture.Crop, picture.Opaque), (again.Width, again.Height, again.Crop, again.Opaque));
            Assert.True(picture.Pixels.Span.SequenceEqual(again.Pixels.Span), $"{name} is read back with other pixels");
        }

        var keptAt = File.GetLastWriteTimeUtc(Kept);
        string layers = Path.Combine(_content, "layers.json");
        string shipped = File.ReadAllText(layers);
        File.Delete(layers);
        File.WriteAllText(layers, shipped + "\n");
        var (repainted, changedLog) = Start();
        Assert.Equal(["first-pictures-1500x1000.cache not used (they were painted for another window size, content or build): the first scene's pictures are painted"],
            changedLog.About("first-pictures"));
        Assert.Equal(painted.Keys.Order(), repainted.Keys.Order());
        // Kept anew for the changed content: the next start reads them.
        WaitForKept(keptAt);
        var (_, afterLog) = Start();
        Assert.Empty(afterLog.About("first-pictures"));
    }
}
