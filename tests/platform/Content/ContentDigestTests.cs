/*
 * Tests ContentDigest on real files in a temporary folder that each test case creates and deletes.
 * One group computes the digest of a small content folder, changes something and computes it
 * again. The other stores a record with Remember, damages or replaces it on disk and expects
 * TryRecalled to refuse it. Calls that could block on a special file run in a task with a time
 * limit.
 */
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Content;

/// <summary>
/// The digest that lets a start skip the content check: any change to the content or to the checking code
/// gives another digest, and a record of a passed check that is missing, damaged or altered is no record.
/// </summary>
public sealed class ContentDigestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so no case sees the
    /// files of another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-digest-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private string Content => Path.Combine(_folder, "content");
    /// <summary>
    /// Not created here: Remember has to make this folder itself when it is missing.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");
    private string Record => Path.Combine(Data, "content-checked.json");

    private void MakeContent()
    {
        Directory.CreateDirectory(Path.Combine(Content, "art"));
        File.WriteAllText(Path.Combine(Content, "Launch.scene.json"), "{\"objects\":[]}");
        File.WriteAllText(Path.Combine(Content, "art", "cake.svg"), "<svg width=\"10\" height=\"10\"/>");
        File.WriteAllBytes(Path.Combine(Content, "art", "tin.svg"), [1, 2, 3, 4]);
    }

    public static TheoryData<string, Action<string>> Changes => new()
    {
        { "one byte of a file changed", root => File.WriteAllBytes(Path.Combine(root, "art", "tin.svg"), [1, 2, 3, 5]) },
        { "a byte added to a file", root => File.WriteAllBytes(Path.Combine(root, "art", "tin.svg"), [1, 2, 3, 4, 0]) },
        { "a file emptied", root => File.WriteAllBytes(Path.Combine(root, "art", "tin.svg"), []) },
        { "a file added", root => File.WriteAllText(Path.Combine(root, "art", "new.svg"), "") },
        { "a file removed", root => File.Delete(Path.Combine(root, "art", "cake.svg")) },
        { "a file renamed", root => File.Move(Path.Combine(root, "art", "cake.svg"), Path.Combine(root, "art", "cakes.svg")) },
        { "a file moved to another folder", root => File.Move(Path.Combine(root, "art", "cake.svg"), Path.Combine(root, "cake.svg")) },
        { "bytes moved from one file to the next", root =>
            {
                // Cake.svg gains the bytes 1 and 2 that tin.svg loses, so the two files read one
                // after the other give the same bytes as before. Only a digest that also takes in
                // where each file ends can tell the difference.
                File.WriteAllText(Path.Combine(root, "art", "cake.svg"), "<svg width=\"10\" height=\"10\"/>\u0001\u0002");
                File.WriteAllBytes(Path.Combine(root, "art", "tin.svg"), [3, 4]);
            } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_the_content_gives_another_digest_and_the_same_content_the_same(string change, Action<string> make)
    {
        MakeContent();
        string before = ContentDigest.Compute(Content, "build-1")!;
        Assert.Equal(before, ContentDigest.Compute(Content, "build-1"));

        make(Content);

        // Uses True with a message instead of NotEqual, so that a failure names the change that
        // went unnoticed.
        Assert.True(before != ContentDigest.Compute(Content, "build-1"), $"{change}: the digest stayed the same");
    }

    [Fact]
    public void Another_build_of_the_checking_code_gives_another_digest_and_a_folder_that_is_not_there_none()
    {
        MakeContent();

        Assert.NotEqual(ContentDigest.Compute(Content, "build-1"), ContentDigest.Compute(Content, "build-2"));
        Assert.Null(ContentDigest.Compute(Path.Combine(_folder, "missing"), "build-1"));
    }

    [Fact]
    public async Task A_content_file_that_is_not_a_regular_file_gives_no_digest_at_once()
    {
        MakeContent();
        SpecialFiles.Make(SpecialFiles.Kind.NamedPipe, Path.Combine(Content, "art", "pipe.svg"));

        // Opening a pipe for reading can wait forever for a writer. Run in a task, such a wait
        // ends as a timeout after 10 s and does not hang the test run.
        var digest = Task.Run(() => ContentDigest.Compute(Content, "build-1"));

        Assert.Null(await digest.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_remembered_check_is_recalled_for_its_digest_with_its_characters_and_for_no_other()
    {
        // 0x1F382 does not fit in 16 bits, so the record has to keep whole code points and not
        // UTF-16 units.
        ContentDigest.Remember(Data, "ABC123", [48, 65, 0x1F382], new RecordingLog());

        Assert.True(ContentDigest.TryRecalled(Data, "ABC123", out var characters));
        Assert.Equal([48, 65, 0x1F382], characters);
        Assert.False(ContentDigest.TryRecalled(Data, "ABC124", out _));
        Assert.False(ContentDigest.TryRecalled(Path.Combine(_folder, "elsewhere"), "ABC123", out _));
        // No temporary file may stay behind beside the finished record.
        Assert.False(File.Exists(Record + ".tmp"));
    }

    /// <summary>
    /// Each function turns the text of a good record into a bad one. Adding or changing a character
    /// leaves valid JSON with plausible values, so only the seal gives it away. 1114112 is
    /// 0x110000, one past the last Unicode code point. The replacements rely on the exact text
    /// written, without spaces; if that format changed, a replacement could leave the record intact
    /// and its case would fail.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damaged => new()
    {
        { "cut short", text => text[..(text.Length / 2)] },
        { "empty", _ => "" },
        { "not JSON", _ => "digest ABC123" },
        { "a list, not an object", _ => "[\"ABC123\"]" },
        { "a character added", text => text.Replace("[48,65]", "[48,65,66]") },
        { "a character changed", text => text.Replace("[48,65]", "[48,66]") },
        { "the seal changed", text => text.Replace("\"seal\":\"", "\"seal\":\"0") },
        { "no seal", text => text[..text.IndexOf(",\"seal\"", StringComparison.Ordinal)] + "}" },
        { "no characters", text => text.Replace("\"characters\":[48,65],", "") },
        { "a character that is not a number", text => text.Replace("[48,65]", "[48,\"A\"]") },
        { "a character beyond Unicode", text => text.Replace("[48,65]", "[48,1114112]") },
        { "the digest a number", text => text.Replace("\"ABC123\"", "123") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_altered_record_is_no_record(string damage, Func<string, string> make)
    {
        ContentDigest.Remember(Data, "ABC123", [48, 65], new RecordingLog());
        string whole = File.ReadAllText(Record);
        // Makes sure the text that several of the replacements look for is really there.
        Assert.Contains("[48,65]", whole);

        File.WriteAllText(Record, make(whole));

        Assert.False(ContentDigest.TryRecalled(Data, "ABC123", out _), damage);
    }

    [Theory]
    [InlineData(SpecialFiles.Kind.Folder)]
    [InlineData(SpecialFiles.Kind.NamedPipe)]
    public async Task A_record_that_is_not_a_file_is_no_record_and_is_not_waited_on(SpecialFiles.Kind kind)
    {
        // The folder must exist first, so that the special file can be put exactly where the
        // record would be.
        Directory.CreateDirectory(Data);
        SpecialFiles.Make(kind, Record);

        var recalled = Task.Run(() => ContentDigest.TryRecalled(Data, "ABC123", out _));

        Assert.False(await recalled.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_and_the_start_goes_on()
    {
        // A file in the folder's place makes creating the folder fail. Remember must not throw
        // then: it writes an Info message, and the next start simply finds no record.
        File.WriteAllText(Data, "a file where the folder should be");
        var log = new RecordingLog();

        ContentDigest.Remember(Data, "ABC123", [48], log);

        Assert.Contains(log.Messages(LogLevel.Info), l => l.Contains("content-checked.json not written", StringComparison.Ordinal));
        Assert.False(ContentDigest.TryRecalled(Data, "ABC123", out _));
    }
}
