/*
 * Checks that RegularFile reads only regular files within a size limit, and that whatever it turns
 * down is described in words fit for a message. Each test builds its files, links, pipes or
 * folders in a temporary folder of its own. Calls that might block on a pipe run through
 * SpecialFiles.Within. Refusals are tested in both their forms: as a FileRefusal handed back by
 * the Try methods and as an exception from the others.
 */
using System.Text;
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Services;

public sealed class RegularFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-regular-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string At(string name) => Path.Combine(_folder, name);

    /// <summary>Runs the read on a worker with a deadline: a read that blocks on a pipe must fail the test, not hang it.</summary>
    private static (bool Read, byte[]? Bytes, FileRefusal? Refusal) ReadWithin(string path, long maxBytes) =>
        SpecialFiles.Within(() => (RegularFile.TryReadAll(path, maxBytes, out var bytes, out var refusal), bytes, refusal), "reading " + Path.GetFileName(path));

    [Fact]
    public void A_regular_file_is_read_whole_up_to_its_limit_and_one_byte_more_is_refused_unread()
    {
        // The letter x takes one byte in UTF-8, so the two files are exactly at the limit and one
        // byte over it.
        File.WriteAllBytes(At("exact.json"), Encoding.UTF8.GetBytes(new string('x', 1000)));
        File.WriteAllBytes(At("over.json"), Encoding.UTF8.GetBytes(new string('x', 1001)));

        var exact = ReadWithin(At("exact.json"), 1000);
        var over = ReadWithin(At("over.json"), 1000);

        Assert.True(exact.Read);
        Assert.Equal(1000, exact.Bytes!.Length);
        Assert.False(over.Read);
        Assert.Equal(FileRefusalKind.TooLarge, over.Refusal!.Kind);
        Assert.Equal(1001, over.Refusal.Size);
    }

    public static TheoryData<SpecialFiles.Kind, string> NotFiles => new()
    {
        { SpecialFiles.Kind.NamedPipe, "is a named pipe, not a file" },
        { SpecialFiles.Kind.LinkToZero, "is a device, not a file" },
        { SpecialFiles.Kind.Folder, "is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void What_is_not_a_regular_file_is_refused_at_once_and_named_for_what_it_is(SpecialFiles.Kind kind, string told)
    {
        SpecialFiles.Make(kind, At("settings.json"));

        // The limit of 1 MB is generous on purpose: the refusal must come from the kind of thing,
        // not from its size.
        var (read, bytes, refusal) = ReadWithin(At("settings.json"), 1 << 20);

        Assert.False(read);
        Assert.Null(bytes);
        Assert.Equal(FileRefusalKind.NotAFile, refusal!.Kind);
        Assert.Equal(told, refusal.Describe());
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_as_the_file()
    {
        File.WriteAllText(At("real.json"), "{}");
        // A link counts as what it points to: this one is read, while the link among the NotFiles
        // cases is refused as a device.
        File.CreateSymbolicLink(At("link.json"), At("real.json"));

        var (read, bytes, _) = ReadWithin(At("link.json"), 100);

        Assert.True(read);
        Assert.Equal("{}", Encoding.UTF8.GetString(bytes!));
    }

    [Fact]
    public void A_stream_is_only_opened_on_a_regular_file_within_its_limit()
    {
        File.WriteAllBytes(At("sound.wav"), new byte[64]);
        SpecialFiles.Make(SpecialFiles.Kind.NamedPipe, At("pipe.wav"));

        // 64 bytes against a limit of 64 is still allowed; the same file against 63 is refused
        // below.
        Assert.True(RegularFile.TryOpenRead(At("sound.wav"), 64, out var stream, out _));
        using (stream) Assert.Equal(64, stream.Length);
        // Opening a pipe for reading can wait for a writer that never comes, hence the deadline.
        var (opened, _, refusal) = SpecialFiles.Within(() => (RegularFile.TryOpenRead(At("pipe.wav"), 64, out var s, out var r), s, r), "opening a pipe");
        Assert.False(opened);
        Assert.Equal(FileRefusalKind.NotAFile, refusal!.Kind);
        Assert.False(RegularFile.TryOpenRead(At("sound.wav"), 63, out _, out var tooLarge));
        Assert.Equal(FileRefusalKind.TooLarge, tooLarge.Kind);
    }

    [Fact]
    public void A_missing_file_is_a_file_not_found_and_a_refused_one_a_refusal_that_names_it()
    {
        SpecialFiles.Make(SpecialFiles.Kind.NamedPipe, At("layers.json"));

        // A missing file keeps the usual exception, so callers can tell it apart from one that is
        // there but refused. The message of a refusal gives only the file name, not its folder.
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(At("nothing.json"), 100));
        var refused = Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllText(At("layers.json"), 100));
        Assert.Equal("layers.json is a named pipe, not a file", refused.Message);
    }

    /// <summary>
    /// Sizes are rounded up to whole units: 1100000 bytes are 1074.2 KB and told as 1075, and 5000
    /// bytes are 4.9 KB and told as 5. Size and limit each choose their own unit, so 100 MB can
    /// stand beside 256 KB.
    /// </summary>
    [Theory]
    [InlineData(104_857_600L, 262_144L, "a settings file", "is 100 MB; a settings file may be at most 256 KB")]
    [InlineData(1_100_000L, 1_048_576L, "a picture", "is 1075 KB; a picture may be at most 1024 KB")]
    [InlineData(70_000_000L, 67_108_864L, "a sound", "is 67 MB; a sound may be at most 64 MB")]
    [InlineData(5000L, 4096L, "a window place", "is 5 KB; a window place may be at most 4 KB")]
    public void A_file_too_large_is_told_with_its_size_and_the_limit_of_its_kind(long size, long limit, string noun, string told) =>
        Assert.Equal(told, new FileRefusal(FileRefusalKind.TooLarge, "", size, limit).Describe(noun));

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Whatever_stands_in_a_files_place_is_moved_aside_by_renaming_it(SpecialFiles.Kind kind, string told)
    {
        // The shared cases also carry the description, which has no part in this test.
        _ = told;
        SpecialFiles.Make(kind, At("window.json"));

        SpecialFiles.Within(() => RegularFile.MoveAside(At("window.json"), At("window.damaged.json")), "moving it aside");

        Assert.False(RegularFile.AnythingAt(At("window.json")));
        Assert.True(RegularFile.AnythingAt(At("window.damaged.json")));
        // The target name is taken here, by the moved thing itself, and MoveAside must throw when
        // its target exists, so nothing set aside earlier is overwritten.
        Assert.Throws<IOException>(() => RegularFile.MoveAside(At("window.damaged.json"), At("window.damaged.json")));
    }
}
