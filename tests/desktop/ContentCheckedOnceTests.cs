/*
 * Starts the game several times over one temporary folder and learns from the log how each start
 * checked its content. Start runs a single start-up to its end, and HowChecked then reads the
 * lines of that start, so it has to be called before the next one. What one start leaves for the
 * next lies on disk, in the content folder and in the record under the data folder. xUnit builds
 * the class anew for each test case, so every case begins without a record and makes one passing
 * start first.
 */
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// The whole content check runs once for content as shipped: a later start of the same content takes only
/// its digest, a start of content changed in any file checks it all again, and a record of the last check
/// that is damaged counts for nothing. Run through the game's real start-up (<see cref="GameStart.Begin"/>).
/// </summary>
public sealed class ContentCheckedOnceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-checked-").FullName;
    private readonly RecordingLog _log = new();
    private readonly string _content;

    public ContentCheckedOnceTests() =>
        _content = SpecialFiles.LinkedCopy(Path.Combine(Path.GetDirectoryName(Window.GameProcess.GameAssembly)!, "scenes"), Path.Combine(_folder, "scenes"));

    public void Dispose() => Directory.Delete(_folder, true);

    private string Data => Path.Combine(_folder, "data");
    private string Record => Path.Combine(Data, "content-checked.json");

    private GameStartResult Start()
    {
        // HowChecked expects exactly one content-check line, so those of the start before must go.
        _log.Clear();
        var paths = new HostPaths(_content, Data, Path.Combine(_folder, "pictures"));
        using var rasterizer = new SvgRasterizer(_log);
        var starting = GameStart.Begin(new LaunchOptions { ReportStartup = true }, paths, _log, new SilentAudioBackend(), new SdlKeepAwake(), rasterizer);
        Assert.True(starting.Wait(TimeSpan.FromSeconds(60)), "start-up did not come back");
        return starting.Result;
    }

    /// <summary>How the start checked its content: "whole" or "by its digest".</summary>
    private string HowChecked()
    {
        var line = Assert.Single(_log.Messages(LogLevel.Info), l => l.StartsWith("content-check ", StringComparison.Ordinal));
        // Any content-check line worded otherwise counts as whole.
        return line.StartsWith("content-check by its digest ", StringComparison.Ordinal) ? "by its digest" : "whole";
    }

    [Fact]
    public void The_first_start_checks_the_content_whole_and_every_later_start_of_the_same_content_by_its_digest()
    {
        Assert.NotNull(Start().Start);
        Assert.Equal("whole", HowChecked());
        Assert.True(File.Exists(Record));

        Assert.NotNull(Start().Start);
        Assert.Equal("by its digest", HowChecked());
        Assert.NotNull(Start().Start);
        Assert.Equal("by its digest", HowChecked());
    }

    /// <summary>One byte changed for another, so the file keeps its length.</summary>
    private static byte[] Swapped(byte[] bytes, byte from, byte to)
    {
        // The first match is changed in place: in a WAV opening with RIFF, F is first found at
        // index 2, which leaves RIXF.
        int at = Array.IndexOf(bytes, from);
        Assert.True(at >= 0);
        bytes[at] = to;
        return bytes;
    }

    /// <summary>
    /// Each row gives a file, its damage and the text the refusal must contain. The last keeps a
    /// WAV's first 64 bytes, so its opening is intact and only the rest is missing.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Changes => new()
    {
        // None of these is read on the way to the menu, so only the whole check finds them.
        { "Scene3.scene.json", bytes => Swapped(bytes, (byte)'{', (byte)'['), "Scene3.scene.json" },
        { "art/cheese_dish.svg", bytes => Swapped(bytes, (byte)'<', (byte)'('), "art/cheese_dish.svg" },
        { "audio/ItemPick.wav", bytes => Swapped(bytes, (byte)'F', (byte)'X'), "audio/ItemPick.wav is not a usable WAV file" },
        { "audio/ItemPick.wav", bytes => bytes[..64], "audio/ItemPick.wav is not a usable WAV file" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Content_changed_after_a_passed_check_is_checked_whole_again_and_its_fault_told(string file, Func<byte[], byte[]> change, string told)
    {
        // Without this passing start there would be no record, and the next check would be whole
        // for that reason alone.
        Assert.NotNull(Start().Start);
        string path = Path.Combine(_content, file);
        byte[] shipped = File.ReadAllBytes(path);

        // Writing through a link would change the file it points to, so the entry is removed and a
        // new file made in its place.
        File.Delete(path);
        File.WriteAllBytes(path, change(shipped));
        var result = Start();

        Assert.Null(result.Start);
        Assert.Contains(told, result.Problem);
    }

    [Fact]
    public void Good_content_changed_is_checked_whole_once_then_by_its_new_digest()
    {
        Assert.NotNull(Start().Start);
        string path = Path.Combine(_content, "layers.json");
        string shipped = File.ReadAllText(path);
        File.Delete(path);
        // A line break after the JSON value is only white space: the content stays good while its
        // bytes, and so its digest, differ.
        File.WriteAllText(path, shipped + "\n");

        Assert.NotNull(Start().Start);
        Assert.Equal("whole", HowChecked());
        Assert.NotNull(Start().Start);
        Assert.Equal("by its digest", HowChecked());
    }

    /// <summary>
    /// Leaving out the first number still gives well-formed JSON, and a 0 put before the digest
    /// makes it one character too long to match.
    /// </summary>
    public static TheoryData<string, Func<string, string>> DamagedRecords => new()
    {
        { "cut short", text => text[..(text.Length / 2)] },
        { "a character left out", text => System.Text.RegularExpressions.Regex.Replace(text, "\"characters\":\\[\\d+,", "\"characters\":[") },
        { "the digest changed", text => text.Replace("\"digest\":\"", "\"digest\":\"0") },
        { "emptied", _ => "" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_of_the_last_check_means_a_whole_check_which_writes_it_anew(string damage, Func<string, string> make)
    {
        Assert.NotNull(Start().Start);
        string whole = File.ReadAllText(Record);
        // If this pattern were not found, the replacement that leaves a number out would change
        // nothing and the record would stay whole.
        Assert.Matches("\"characters\":\\[\\d+,", whole);
        File.WriteAllText(Record, make(whole));

        Assert.NotNull(Start().Start);
        Assert.True(HowChecked() == "whole", $"a record {damage} was taken");

        // The same content must give the same text again, so the record can hold nothing that
        // varies from start to start, such as a time.
        Assert.Equal(whole, File.ReadAllText(Record));
        Assert.NotNull(Start().Start);
        Assert.Equal("by its digest", HowChecked());
    }
}
