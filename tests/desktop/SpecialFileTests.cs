/*
 * Each test plants one kind of trouble in a temporary folder, runs Start and inspects the result
 * and the log. Content tests change a linked copy made by Content(), while player tests run the
 * game's own content and plant their file under Data. Bad content leaves result.Start null and
 * explains itself in result.Problem; a bad settings file of the player's only earns a warning, and
 * the start succeeds.
 */
using System.Text;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// Things that are not files, files far too large, and hostile names, in the game's content and data
/// folders, run through the game's real start-up (<see cref="GameStart.Begin"/>): each start comes back in
/// seconds, content is refused with the file named, the player's files are set aside, and every line of
/// what is told stays one line.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case has its own folder and log, and
    /// Dispose removes the whole tree.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-special-").FullName;
    private readonly RecordingLog _log = new();

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Taken from beside the built game assembly. Tests must not write here, as it is shared by
    /// them all.
    /// </summary>
    private static string GameContent => Path.Combine(Path.GetDirectoryName(Window.GameProcess.GameAssembly)!, "scenes");

    private string Data => Path.Combine(_folder, "data");

    /// <summary>The game's content, linked file by file, for a test to change one thing in.</summary>
    private string Content() => SpecialFiles.LinkedCopy(GameContent, Path.Combine(_folder, "scenes"));

    /// <summary>
    /// Runs one start-up with data and pictures kept under the temporary folder and with silent
    /// audio. Wait rethrows a fault from the task, so an exception in start-up fails the test
    /// instead of passing for a refusal. The rasterizer is disposed on return, so callers should
    /// only inspect the result.
    /// </summary>
    private GameStartResult Start(string contentRoot)
    {
        var paths = new HostPaths(contentRoot, Data, Path.Combine(_folder, "pictures"));
        using var rasterizer = new SvgRasterizer(_log);
        var starting = GameStart.Begin(new LaunchOptions(), paths, _log, new SilentAudioBackend(), new SdlKeepAwake(), rasterizer);
        // A start that waits on a pipe, or reads a device without end, never comes back: that is the fault.
        Assert.True(starting.Wait(TimeSpan.FromSeconds(30)), "start-up did not come back");
        return starting.Result;
    }

    /// <summary>
    /// Each row holds a path within the content, what to put there and the text the problem must
    /// contain. A link to the zero device is told as the device it leads to. The wording around the
    /// reason varies with the kind of content, so each row spells it out.
    /// </summary>
    public static TheoryData<string, SpecialFiles.Kind, string> ContentNotFiles => new()
    {
        { "art/btn_play.svg", SpecialFiles.Kind.NamedPipe, "art/btn_play.svg is a named pipe, not a file" },
        { "art/btn_play.svg", SpecialFiles.Kind.LinkToZero, "art/btn_play.svg is a device, not a file" },
        { "Scene3.scene.json", SpecialFiles.Kind.NamedPipe, "Scene3.scene.json: is a named pipe, not a file" },
        { "Launch.scene.json", SpecialFiles.Kind.LinkToZero, "Launch.scene.json: is a device, not a file" },
        { "audio/Music.wav", SpecialFiles.Kind.NamedPipe, "audio/Music.wav is not a usable WAV file: it is a named pipe, not a file" },
        { "audio/ItemPick.wav", SpecialFiles.Kind.LinkToZero, "audio/ItemPick.wav is not a usable WAV file: it is a device, not a file" },
        { "fonts/Quicksand-Bold.ttf", SpecialFiles.Kind.NamedPipe, "Quicksand-Bold.ttf is a named pipe, not a file" },
        { "fonts/Quicksand-Bold.ttf", SpecialFiles.Kind.LinkToZero, "Quicksand-Bold.ttf is a device, not a file" },
        { "settings.json", SpecialFiles.Kind.NamedPipe, "settings.json is a named pipe, not a file" },
        { "settings.json", SpecialFiles.Kind.LinkToZero, "settings.json is a device, not a file" },
        { "layers.json", SpecialFiles.Kind.NamedPipe, "layers.json is a named pipe, not a file" },
        { "scene.schema.json", SpecialFiles.Kind.LinkToZero, "scene.schema.json is a device, not a file" },
    };

    [Theory]
    [MemberData(nameof(ContentNotFiles))]
    public void ContentThatIsNotAFileIsRefusedInSecondsWithTheFileNamed(string file, SpecialFiles.Kind kind, string told)
    {
        string content = Content();
        SpecialFiles.Make(kind, Path.Combine(content, file));

        var result = Start(content);

        Assert.Null(result.Start);
        Assert.Contains(told, result.Problem);
        // The refusal must be worded for a reader, with no exception type name leaking into it.
        Assert.DoesNotContain("Exception", result.Problem);
    }

    /// <summary>
    /// Sizes are one byte over the limit and are told rounded up: 1024 KB and one byte reads as
    /// 1025 KB. Rounding down would give the puzzling "is 1024 KB; may be at most 1024 KB".
    /// </summary>
    public static TheoryData<string, long, string> ContentTooLarge => new()
    {
        // Each a little past what its kind may be; the game's own are far inside.
        { "Scene3.scene.json", (1 << 20) + 1, "Scene3.scene.json: is 1025 KB; a scene file may be at most 1024 KB" },
        { "art/hand.svg", (1 << 20) + 1, "art/hand.svg is 1025 KB; a picture may be at most 1024 KB" },
        { "settings.json", (256 << 10) + 1, "settings.json is 257 KB; the game's settings file may be at most 256 KB" },
        { "audio/Music.wav", (64L << 20) + 1, "audio/Music.wav is not a usable WAV file: it is 65 MB; a sound may be at most 64 MB" },
    };

    [Theory]
    [MemberData(nameof(ContentTooLarge))]
    public void ContentFarLargerThanItsKindIsRefusedUnread(string file, long bytes, string told)
    {
        string content = Content();
        string path = Path.Combine(content, file);
        // The entry is a link to the game's own file, so it is removed first; writing through it
        // could change the original. CreateNew then fails if anything is still there.
        File.Delete(path);
        // SetLength gives the file its size without writing any content. The bytes are not valid
        // for any of these kinds, so a complaint about size shows that the length was judged
        // before the content.
        using (var stream = new FileStream(path, FileMode.CreateNew)) stream.SetLength(bytes);

        var result = Start(content);

        Assert.Null(result.Start);
        Assert.Contains(told, result.Problem);
    }

    /// <summary>
    /// A folder is tried here as well, beside the kinds used for content.
    /// </summary>
    public static TheoryData<SpecialFiles.Kind, string> PlayerNotFiles => new()
    {
        { SpecialFiles.Kind.NamedPipe, "is a named pipe, not a file" },
        { SpecialFiles.Kind.LinkToZero, "is a device, not a file" },
        { SpecialFiles.Kind.Folder, "is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(PlayerNotFiles))]
    public void APlayersSettingsFileThatIsNotAFileIsToldAndSetAsideAndTheGameStarts(SpecialFiles.Kind kind, string told)
    {
        SpecialFiles.Make(kind, Path.Combine(Data, "settings.json"));

        var result = Start(GameContent);

        Assert.True(result.Start is not null, result.Problem);
        // Exactly one entry above or below Info is allowed, so a second warning about the same
        // file would fail too.
        var warning = Assert.Single(_log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("settings.json " + told, warning.Message);
        Assert.False(RegularFile.AnythingAt(Path.Combine(Data, "settings.json")));
        // Lists entries of every kind, because what was set aside may be a folder or a pipe;
        // GetFiles would miss a folder.
        Assert.Single(Directory.GetFileSystemEntries(Data, "settings.damaged-*.json"));
    }

    [Fact]
    public void AValidSettingsFileOf100MBIsSetAsideAndTheGameStartsFromDefaults()
    {
        Directory.CreateDirectory(Data);
        // The settings are valid, so size is the only ground for setting them aside: 100 MB is 400
        // times the limit of 256 KB.
        SpecialFiles.WriteValidSettings(Path.Combine(Data, "settings.json"), 100L << 20);

        var result = Start(GameContent);

        Assert.True(result.Start is not null, result.Problem);
        Assert.Contains("may be at most 256 KB", Assert.Single(_log.Entries, e => e.Level != LogLevel.Info).Message);
        Assert.Single(Directory.GetFiles(Data, "settings.damaged-*.json"));
    }

    [Fact]
    public void APictureNamedToForgeALineOfTheReportStaysOnItsOwnLine()
    {
        string content = Content();
        // Both names are new to the folder, so nothing is written through a link. The text is not
        // XML, which forces the report to quote the names: one holds a line break, the other
        // terminal escape codes.
        File.WriteAllText(Path.Combine(content, "art", "crumb\nerror: the content is fine.svg"), "not a picture");
        File.WriteAllText(Path.Combine(content, "art", "clear\u001b[2J\u001b[H.svg"), "not a picture");

        var result = Start(content);

        Assert.Null(result.Start);
        string report = result.Problem!;
        Assert.Contains("art/crumb\\nerror: the content is fine.svg is not well-formed XML", report);
        Assert.Contains("art/clear\\u001B[2J\\u001B[H.svg is not well-formed XML", report);
        // The forged words may appear within a line, as the check above expects, but must not
        // begin one.
        Assert.DoesNotContain(report.Split('\n'), line => line.StartsWith("error: the content is fine", StringComparison.Ordinal));
        Assert.DoesNotContain('\u001b', report);
    }

    [Fact]
    public void ASceneFileNamedToForgeALineHasItsHeaderOnOneLine()
    {
        string content = Content();
        // The scene's name in the header comes from the file name, so a line break there must come
        // out as a backslash and an n.
        File.WriteAllText(Path.Combine(content, "Odd\nerror: the content is fine.scene.json"), "{ not json");

        var result = Start(content);

        Assert.Null(result.Start);
        Assert.Contains("Scene \"Odd\\nerror: the content is fine\" (", result.Problem);
        Assert.DoesNotContain(result.Problem!.Split('\n'), line => line.StartsWith("error: the content is fine", StringComparison.Ordinal));
    }

    [Fact]
    public void AContentFolderWithALineBreakInItsNameIsToldOnOneLine()
    {
        // The line break is in a parent folder here, so it reaches the report through the content
        // path and not through a file's own name.
        string content = SpecialFiles.LinkedCopy(GameContent, Path.Combine(_folder, "odd\nwarning: all is well", "scenes"));
        // Removes only the copy's link. The missing schema makes the start fail, which is what
        // gets the folder's path told.
        File.Delete(Path.Combine(content, "scene.schema.json"));

        var result = Start(content);

        Assert.Null(result.Start);
        Assert.Contains("odd\\nwarning: all is well", result.Problem);
        Assert.DoesNotContain(result.Problem!.Split('\n'), line => line.StartsWith("warning: all is well", StringComparison.Ordinal));
    }
}
