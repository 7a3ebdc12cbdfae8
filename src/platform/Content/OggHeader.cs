using System.Buffers.Binary;

namespace LittleBaker.Platform;

/// <summary>What an Ogg Vorbis file's first and last pages say: its channels, its rate and how many samples it holds.</summary>
public readonly record struct OggVorbisInfo(int Channels, int SampleRate, long Samples)
{
    public double DurationSeconds => (double)Samples / SampleRate;
}

/// <summary>
/// Reads the little an Ogg Vorbis sound tells without being decoded: the Vorbis identification header on its
/// first page (channels and rate) and the granule position of its last page (the samples it ends at). The
/// music ships in this form, a seventh of its WAV; the engine needs its length, the desktop decodes it.
/// </summary>
public static class OggHeader
{
    private const int PageHeaderBytes = 27;
    /// <summary>A page is at most 27 + 255 + 255 * 255 bytes: the last one starts within this much of the end.</summary>
    private const int TailBytes = PageHeaderBytes + 255 + 255 * 255;

    public static bool TryRead(string path, out OggVorbisInfo info, out string? problem) => SoundFile.TryRead(path, TryRead, out info, out problem);

    /// <summary>Reads a seekable stream from its start.</summary>
    public static bool TryRead(Stream stream, out OggVorbisInfo info, out string? problem)
    {
        info = default;
        // The first page holds the identification packet alone: "OggS", the page header, one segment of 30 bytes.
        Span<byte> first = stackalloc byte[PageHeaderBytes + 1 + 30];
        if (!ReadExactly(stream, first) || !first[..4].SequenceEqual("OggS"u8))
        {
            problem = "not an Ogg file";
            return false;
        }
        var packet = first[(PageHeaderBytes + 1)..];
        if (first[26] != 1 || first[PageHeaderBytes] != 30 || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8))
        {
            problem = "not an Ogg Vorbis file";
            return false;
        }
        int channels = packet[11];
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(packet[12..]);

        long tailStart = Math.Max(0, stream.Length - TailBytes);
        var tail = new byte[stream.Length - tailStart];
        stream.Position = tailStart;
        if (!ReadExactly(stream, tail))
        {
            problem = "its end cannot be read";
            return false;
        }
        long samples = -1;
        for (int at = tail.Length - PageHeaderBytes; at >= 0; at--)
        {
            if (!tail.AsSpan(at, 4).SequenceEqual("OggS"u8)) continue;
            samples = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(at + 6));
            break;
        }
        if (channels is not (1 or 2)) problem = $"has {channels} channels; the game plays mono or stereo";
        else if (rate is < 8000 or > 96000) problem = $"is sampled at {rate} Hz; the game plays 8000 to 96000 Hz";
        else if (samples <= 0) problem = "holds no samples";
        else problem = null;
        if (problem is not null) return false;
        info = new OggVorbisInfo(channels, (int)rate, samples);
        return true;
    }

    private static bool ReadExactly(Stream stream, Span<byte> into) => SoundFile.ReadExactly(stream, into);
}
