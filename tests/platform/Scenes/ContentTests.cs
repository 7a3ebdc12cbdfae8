/*
 * Checks how sound files are measured and refused, and how the content catalog looks up pictures
 * and sounds by name. The WAV cases are built in memory: Fmt, Data and Chunk describe chunks, and
 * Wav joins them into a RIFF stream. WavHeader.TryRead decides whether a file is well formed, and
 * WavHeader.Unplayable then decides whether its format suits the players, so a file can pass the
 * first and fail the second. The catalog tests read the fixture folder instead.
 */
using System.Numerics;
using System.Text;

namespace LittleBaker.Platform.Tests.Scenes;

public class WavHeaderTests
{
    // Builds a RIFF/WAVE file from chunks; odd chunks get their pad byte.
    private static MemoryStream Wav(params (string Id, byte[] Body, uint? Size)[] chunks)
    {
        var body = new MemoryStream();
        body.Write("WAVE"u8);
        foreach (var (id, data, size) in chunks)
        {
            body.Write(Encoding.ASCII.GetBytes(id));
            // A given size changes only what the header claims; the body keeps its real length,
            // which is how the cases with false claims are made.
            body.Write(BitConverter.GetBytes(size ?? (uint)data.Length));
            body.Write(data);
            // The pad byte is not counted in the chunk's size: a body of 9 bytes says 9 but takes
            // up 10.
            if (data.Length % 2 == 1) body.WriteByte(0);
        }
        var file = new MemoryStream();
        file.Write("RIFF"u8);
        // The RIFF size counts what follows it, which includes the "WAVE" tag, so the tag is
        // written into the body and not into the file header.
        file.Write(BitConverter.GetBytes((uint)body.Length));
        body.WriteTo(file);
        file.Position = 0;
        return file;
    }

    private static (string, byte[], uint?) Fmt(int format = 1, int channels = 1, int rate = 8000, int bits = 16)
    {
        // Bits are rounded up to whole bytes, so 7 bits take 1 byte and 16-bit stereo takes 2 *
        // ((16 + 7) / 8) = 4 bytes a frame.
        int align = Math.Max(1, channels * ((bits + 7) / 8));
        var b = new byte[16];
        BitConverter.GetBytes((ushort)format).CopyTo(b, 0);
        BitConverter.GetBytes((ushort)channels).CopyTo(b, 2);
        BitConverter.GetBytes(rate).CopyTo(b, 4);
        BitConverter.GetBytes(rate * align).CopyTo(b, 8);
        BitConverter.GetBytes((ushort)align).CopyTo(b, 12);
        BitConverter.GetBytes((ushort)bits).CopyTo(b, 14);
        return ("fmt ", b, null);
    }

    private static (string, byte[], uint?) Data(int bytes, uint? size = null) => ("data", new byte[bytes], size);
    private static (string, byte[], uint?) Chunk(string id, int bytes) => (id, new byte[bytes], null);

    /// <summary>
    /// The expected seconds are data bytes / (rate * block align): 16000 / (8000 * 2) = 1 for plain
    /// mono, 88200 / (44100 * 4) = 0.5 for stereo. Each access builds new streams, all standing at
    /// their start.
    /// </summary>
    public static TheoryData<string, MemoryStream, double> GoodFiles => new()
    {
        { "plain mono", Wav(Fmt(), Data(16000)), 1.0 },
        { "stereo 44.1 kHz", Wav(Fmt(channels: 2, rate: 44100), Data(44100 * 4 / 2)), 0.5 },
        { "extra chunks, one odd-sized", Wav(Chunk("LIST", 9), Fmt(), Chunk("fact", 4), Data(8000)), 0.5 },
        { "samples before the format", Wav(Data(4000), Fmt()), 0.25 },
        { "float samples", Wav(Fmt(format: 3, bits: 32), Data(32000)), 1.0 },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void Reads_the_duration(string shape, MemoryStream file, double seconds)
    {
        // The message can use problem because arguments are evaluated from left to right, so
        // TryRead has set it by then.
        Assert.True(WavHeader.TryRead(file, out var info, out var problem), $"{shape}: {problem}");
        Assert.Equal(seconds, info.DurationSeconds, 6);
    }

    [Fact]
    public void Finds_where_the_samples_are_past_other_chunks()
    {
        var file = Wav(Chunk("LIST", 9), Fmt(channels: 2), Data(400));
        Assert.True(WavHeader.TryRead(file, out var info, out _));
        // The RIFF header is 12 bytes, LIST has 8 of header and 9 + 1 of padded body, the format
        // has 8 + 16, and the data chunk's own header has 8, so the samples start at byte 62.
        Assert.Equal(12 + (8 + 10) + (8 + 16) + 8, info.DataOffset);
        Assert.Equal(400, info.DataLength);
        Assert.Equal((2, 8000, 16, 4), (info.Channels, info.SampleRate, info.BitsPerSample, info.BlockAlign));
    }

    /// <summary>
    /// Sizes in the messages are rounded down: 8000 bytes read as 7 KB and 0xFFFFFFFF as 4095 MB.
    /// The 144 bytes of the last case are 12 of RIFF header, 24 of format chunk and 8 + 100 of
    /// samples.
    /// </summary>
    public static TheoryData<string, MemoryStream, string> BadFiles => new()
    {
        { "not RIFF", new MemoryStream("RIFX\0\0\0\0WAVE"u8.ToArray()), "not a RIFF/WAVE file" },
        { "too short", new MemoryStream("RIFF"u8.ToArray()), "not a RIFF/WAVE file" },
        { "no format", Wav(Data(100)), "no \"fmt \" chunk" },
        { "no samples chunk", Wav(Fmt(), Chunk("LIST", 4)), "no \"data\" chunk" },
        { "empty samples", Wav(Fmt(), Data(0)), "holds no samples" },
        { "compressed", Wav(Fmt(format: 2), Data(100)), "not PCM" },
        { "zero rate", Wav(Fmt(rate: 0), Data(100)), "zero" },
        { "short format", Wav(("fmt ", new byte[8], null), Data(100)), "too short" },
        // The sound player believes the header and would load all it claims.
        { "samples that claim 2 GB", Wav(Fmt(), Data(8000, 0x80000000)), "its \"data\" chunk says it holds 2048 MB, but only 7 KB follow" },
        { "size left as a streaming placeholder", Wav(Fmt(), Data(8000, 0xFFFFFFFF)), "its \"data\" chunk says it holds 4095 MB" },
        { "another chunk that claims more than the file", Wav(Fmt(), ("LIST", new byte[4], 0x7FFFFFF0u), Data(100)), "its \"LIST\" chunk says it holds 2047 MB" },
        { "a file that claims 2 GB", WithRiffSize(Wav(Fmt(), Data(100)), 0x80000000), "its header says the file is 2048 MB, but it is 144 bytes" },
    };

    /// <summary>
    /// Overwrites the four size bytes after "RIFF" and nothing else, so the chunks inside stay
    /// honest and only the outer claim can be the reason for refusal.
    /// </summary>
    private static MemoryStream WithRiffSize(MemoryStream file, uint size)
    {
        var bytes = file.ToArray();
        BitConverter.GetBytes(size).CopyTo(bytes, 4);
        return new MemoryStream(bytes);
    }

    /// <summary>
    /// These headers are well formed, so TryRead must accept them; the refusal has to come from
    /// Unplayable.
    /// </summary>
    public static TheoryData<string, MemoryStream, string> UnplayableFiles => new()
    {
        { "7 bits", Wav(Fmt(bits: 7), Data(100)), "holds 7-bit samples; the game plays 16-bit PCM only" },
        { "8 bits", Wav(Fmt(bits: 8), Data(100)), "holds 8-bit samples" },
        { "float", Wav(Fmt(format: 3, bits: 32), Data(100)), "format 3" },
        { "six channels", Wav(Fmt(channels: 6), Data(120)), "has 6 channels" },
        { "a rate too low", Wav(Fmt(rate: 100), Data(100)), "100 Hz" },
    };

    [Theory]
    [MemberData(nameof(UnplayableFiles))]
    public void Refuses_samples_the_players_cannot_play(string shape, MemoryStream file, string why)
    {
        Assert.True(WavHeader.TryRead(file, out var info, out _), shape);
        Assert.Contains(why, WavHeader.Unplayable(info));
    }

    [Fact]
    public void Sixteen_bit_pcm_mono_and_stereo_is_playable()
    {
        Assert.True(WavHeader.TryRead(Wav(Fmt(), Data(100)), out var mono, out _));
        Assert.True(WavHeader.TryRead(Wav(Fmt(channels: 2, rate: 44100), Data(100)), out var stereo, out _));
        // Null is the answer for playable samples; otherwise Unplayable gives the reason as text.
        Assert.Null(WavHeader.Unplayable(mono));
        Assert.Null(WavHeader.Unplayable(stereo));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Refuses_a_broken_file_and_says_why(string shape, MemoryStream file, string why)
    {
        Assert.False(WavHeader.TryRead(file, out _, out var problem), shape);
        Assert.Contains(why, problem);
    }
}

public class ContentCatalogTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the sharing checked below happens within one
    /// test's own catalog.
    /// </summary>
    private readonly ContentCatalog _catalog = new(Fixtures.Root);

    [Fact]
    public void A_sprite_is_its_svg_size_over_one_hundred_and_is_shared_per_pivot()
    {
        var hand = _catalog.GetSprite("hand");
        Assert.Equal(new Vector2(1.2f, 0.8f), hand.Size);
        Assert.Equal(new Vector2(2.5f, 1.5f), _catalog.GetSprite("bowl").Size);
        Assert.Equal(_catalog.SpritePath("hand"), hand.Path);

        Assert.Same(hand, _catalog.GetSprite("hand"));
        // Leaving the pivot out means the centre, so both calls must give the same object, while
        // another pivot needs a sprite of its own.
        Assert.Same(hand, _catalog.GetSprite("hand", new Vector2(0.5f, 0.5f)));
        var footed = _catalog.GetSprite("hand", new Vector2(0.5f, 0f));
        Assert.NotSame(hand, footed);
        Assert.Same(footed, _catalog.GetSprite("hand", new Vector2(0.5f, 0f)));
    }

    [Fact]
    public void A_clip_knows_its_length()
    {
        Assert.True(_catalog.TryGetClip("click", out var click, out _));
        Assert.Equal(0.25f, click.DurationSeconds, 4);
        Assert.True(_catalog.TryGetClip("click", out var again, out _));
        Assert.Same(click, again);
    }

    /// <summary>
    /// The expected text says that the name itself is wrong, not that a file is missing. Climbing,
    /// rooted, backslashed and empty names are all refused this way, for pictures and sounds alike.
    /// </summary>
    [Theory]
    [InlineData("../hand")]
    [InlineData("/etc/hand")]
    [InlineData("art\\hand")]
    [InlineData("")]
    public void Names_never_leave_the_content_folder(string name)
    {
        Assert.False(_catalog.TryGetSprite(name, null, out _, out var problem));
        Assert.Contains("is not a picture name", problem);
        Assert.False(_catalog.TryGetClip(name, out _, out problem));
        Assert.Contains("is not a sound name", problem);
    }
}
