using System.Buffers.Binary;

namespace LittleBaker.Platform;

/// <summary>What a WAV file's header says about its samples.</summary>
public readonly record struct WavInfo(int Format, int Channels, int SampleRate, int ByteRate, int BlockAlign, int BitsPerSample, long DataOffset, long DataLength)
{
    public const int Pcm = 1;
    public const int IeeeFloat = 3;
    public const int Extensible = 0xFFFE;

    public double DurationSeconds => (double)DataLength / ByteRate;
}

/// <summary>
/// Walks a RIFF/WAVE file's chunks to find "fmt " and "data". Chunks it does not need (LIST, fact, cue ...)
/// are skipped, with the pad byte that follows an odd-sized chunk. A header that claims more than the
/// file holds is refused: the sound player reads it as given and would try to load gigabytes.
/// </summary>
/// <summary>A sound file opened as one of the game's own (a regular file of a bounded size) and its header read.</summary>
public static class SoundFile
{
    /// <summary>Fills <paramref name="into"/> from the stream; false when the file ends first.</summary>
    public static bool ReadExactly(Stream stream, Span<byte> into) => stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;

    public delegate bool HeaderReader<T>(Stream stream, out T info, out string? problem);

    public static bool TryRead<T>(string path, HeaderReader<T> read, out T info, out string? problem) where T : struct
    {
        info = default;
        if (!RegularFile.TryOpenRead(path, WavHeader.MaxFileBytes, out var stream, out var refusal))
        {
            problem = "it " + refusal.Describe("a sound");
            return false;
        }
        try
        {
            using (stream) return read(stream, out info, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}

public static class WavHeader
{
    /// <summary>The largest sound file: the music, the largest of the game's own, is under 7 MB.</summary>
    public const long MaxFileBytes = 64 << 20;

    public static bool TryRead(string path, out WavInfo info, out string? problem) => SoundFile.TryRead(path, TryRead, out info, out problem);

    /// <summary>Reads from the stream's current position, which must be the start of the file; the stream must be seekable.</summary>
    public static bool TryRead(Stream stream, out WavInfo info, out string? problem)
    {
        info = default;
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return false;
        }
        long riff = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
        if (riff > stream.Length - 8)
        {
            problem = $"its header says the file is {Size(riff + 8)}, but it is {Size(stream.Length)}";
            return false;
        }

        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        bool haveFmt = false;
        long dataOffset = -1, dataLength = 0;
        while (ReadExactly(stream, chunk))
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long start = stream.Position;
            long remaining = stream.Length - start;
            if (size > remaining)
            {
                problem = $"its \"{System.Text.Encoding.ASCII.GetString(chunk[..4])}\" chunk says it holds {Size(size)}, but only {Size(remaining)} follow";
                return false;
            }
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, fmt))
                {
                    problem = "the \"fmt \" chunk is too short";
                    return false;
                }
                haveFmt = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                dataOffset = start;
                dataLength = size;
                if (haveFmt) break;
            }
            long next = start + size + (size & 1);
            if (next > stream.Length) break;
            stream.Position = next;
        }

        if (!haveFmt) { problem = "no \"fmt \" chunk"; return false; }
        if (dataOffset < 0) { problem = "no \"data\" chunk"; return false; }

        int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        int sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
        int byteRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]), int.MaxValue);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (format is not (WavInfo.Pcm or WavInfo.IeeeFloat or WavInfo.Extensible))
        {
            problem = $"sample format {format} is not PCM";
            return false;
        }
        if (channels == 0 || sampleRate == 0 || byteRate == 0 || blockAlign == 0 || bits == 0)
        {
            problem = "the \"fmt \" chunk has a zero channel count, rate, block size or sample size";
            return false;
        }
        if (dataLength < blockAlign)
        {
            problem = "the \"data\" chunk holds no samples";
            return false;
        }
        info = new WavInfo(format, channels, sampleRate, byteRate, blockAlign, bits, dataOffset, dataLength - dataLength % blockAlign);
        problem = null;
        return true;
    }

    /// <summary>
    /// Why the game's players cannot play these samples, or null when they can: both the one that keeps a
    /// short clip whole and the one that streams the music take 16-bit PCM, mono or stereo, 8 to 96 kHz,
    /// with a header that agrees with itself.
    /// </summary>
    public static string? Unplayable(in WavInfo info)
    {
        if (info.Format != WavInfo.Pcm) return $"holds samples of format {info.Format}; the game plays 16-bit PCM only";
        if (info.BitsPerSample != 16) return $"holds {info.BitsPerSample}-bit samples; the game plays 16-bit PCM only";
        if (info.Channels is not (1 or 2)) return $"has {info.Channels} channels; the game plays mono or stereo";
        if (info.SampleRate is < 8000 or > 96000) return $"is sampled at {info.SampleRate} Hz; the game plays 8000 to 96000 Hz";
        if (info.BlockAlign != info.Channels * 2 || info.ByteRate != info.SampleRate * info.BlockAlign)
            return "has a header whose block size or byte rate does not match its channels and rate";
        return null;
    }

    /// <summary>A size as a parent reads it: 12 bytes, 40 KB, 2048 MB.</summary>
    private static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} bytes",
        < 1024 * 1024 => $"{bytes / 1024} KB",
        _ => $"{bytes / (1024 * 1024)} MB",
    };

    private static bool ReadExactly(Stream stream, Span<byte> into) => SoundFile.ReadExactly(stream, into);
}
