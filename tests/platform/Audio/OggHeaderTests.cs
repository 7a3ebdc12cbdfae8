/*
 * Tests OggHeader on small Ogg files built in memory, and ContentCatalog on one written to disk.
 * File joins three pages made by Page: the Vorbis identification packet, a filler page and a last
 * page whose granule position is the sample count. The audio bytes are all zero, so only the
 * headers carry meaning. Each test varies one of these values, or overwrites some bytes, and
 * checks the info or the start of the problem text.
 */
using System.Buffers.Binary;
using LittleBaker.Platform;

namespace LittleBaker.Platform.Tests.Audio;

/// <summary>The length, channels and rate of an Ogg Vorbis sound, read from its first and last pages alone.</summary>
public class OggHeaderTests
{
    /// <summary>An Ogg page: its header (granule position at 6), one segment per 255 bytes of the packet, the packet.</summary>
    private static byte[] Page(long granule, byte[] packet, byte flags = 0)
    {
        // Every full 255 bytes take one entry and a last entry below 255 ends the packet: 1000
        // bytes give 255, 255, 255, 235, and 510 bytes give 255, 255, 0. The checksum field stays
        // zero, so these pages suit only a reader that does not verify it.
        int segments = packet.Length / 255 + 1;
        var page = new byte[27 + segments + packet.Length];
        "OggS"u8.CopyTo(page);
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = (byte)segments;
        for (int i = 0; i < segments - 1; i++) page[27 + i] = 255;
        page[27 + segments - 1] = (byte)(packet.Length % 255);
        packet.CopyTo(page, 27 + segments);
        return page;
    }

    /// <summary>The Vorbis identification packet: type 1, "vorbis", version 0, channels, rate, bitrates, block sizes, framing.</summary>
    private static byte[] Identification(int channels, int rate)
    {
        var packet = new byte[30];
        packet[0] = 1;
        "vorbis"u8.CopyTo(packet.AsSpan(1));
        packet[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(packet.AsSpan(12), (uint)rate);
        packet[28] = 0xB8;
        packet[29] = 1;
        return packet;
    }

    /// <summary>
    /// Flag 2 marks the first page of the stream and flag 4 the last. The middle page has granule
    /// 0, so a reader that stopped there would find no samples.
    /// </summary>
    private static byte[] File(int channels, int rate, long lastGranule, int middleBytes = 1000) =>
        [.. Page(0, Identification(channels, rate), flags: 2), .. Page(0, new byte[middleBytes]), .. Page(lastGranule, new byte[200], flags: 4)];

    [Fact]
    public void TheMusicsLengthIsItsLastPagesSampleCountOverItsRate()
    {
        Assert.True(OggHeader.TryRead(new MemoryStream(File(2, 44100, 1693440)), out var info, out var problem), problem);
        Assert.Equal(new OggVorbisInfo(2, 44100, 1693440), info);
        // 1693440 samples at 44100 per second are 38.4 s.
        Assert.Equal(38.4, info.DurationSeconds, 6);
    }

    [Fact]
    public void TheLastPageIsFoundBehindALongOne()
    {
        // A page of the largest size before the last: the last one still lies within the end that is searched.
        Assert.True(OggHeader.TryRead(new MemoryStream(File(1, 22050, 22050, middleBytes: 255 * 255)), out var info, out _));
        Assert.Equal((1, 1.0), (info.Channels, info.DurationSeconds));
    }

    [Theory]
    [InlineData(6, 44100, 1000, "has 6 channels")]
    [InlineData(2, 4000, 1000, "is sampled at 4000 Hz")]
    [InlineData(2, 44100, 0, "holds no samples")]
    public void ASoundTheGameCannotPlayIsSaid(int channels, int rate, long samples, string expected)
    {
        Assert.False(OggHeader.TryRead(new MemoryStream(File(channels, rate, samples)), out _, out var problem));
        // Compares only the beginning, so the message may go on with advice; one shorter than
        // expected makes the slice throw and fails the test.
        Assert.Equal(expected, problem![..expected.Length]);
    }

    [Fact]
    public void AFileThatIsNotOggVorbisIsSaidSo()
    {
        // The 76 bytes are more than the 58 of a valid first page, so the refusal comes from the
        // content and not from the length.
        Assert.False(OggHeader.TryRead(new MemoryStream("RIFF....WAVEfmt "u8.ToArray().Concat(new byte[60]).ToArray()), out _, out var notOgg));
        Assert.Equal("not an Ogg file", notOgg);
        // The packet starts at 28, after 27 header bytes and one segment entry, and its codec name
        // one byte later. The pages stay valid Ogg, and only the name is wrong.
        var opus = File(2, 48000, 1000);
        "Opus"u8.CopyTo(opus.AsSpan(28 + 1));
        Assert.False(OggHeader.TryRead(new MemoryStream(opus), out _, out var notVorbis));
        Assert.Equal("not an Ogg Vorbis file", notVorbis);
    }

    [Fact]
    public void TheCatalogTakesTheOggWhereTheWavIsNotThere()
    {
        string root = Directory.CreateTempSubdirectory("lb-ogg-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "audio"));
            // Needs the full name, because the File method of this class hides the one of
            // System.IO. 441000 samples at 44100 Hz make the 10 s expected below.
            System.IO.File.WriteAllBytes(Path.Combine(root, "audio", "Music.ogg"), File(2, 44100, 441000));
            var catalog = new ContentCatalog(root);
            Assert.True(catalog.TryGetClip("Music", out var clip, out var problem), problem);
            Assert.Equal((Path.Combine(root, "audio", "Music.ogg"), 10f), (clip.Path, clip.DurationSeconds));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
