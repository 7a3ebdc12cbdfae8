/*
 * Builds a complete WAV file in memory from a clip, then saves it. ToBytes fills the header field
 * by field at fixed offsets and puts the quantised samples straight after it; Write only hands
 * that array to the disk.
 */
using System.Buffers.Binary;

namespace LittleBaker.SoundGen;

/// <summary>Plain 16-bit PCM WAV with the 44-byte header every player reads.</summary>
public static class WavWriter
{
    private const int HeaderBytes = 44;

    public static byte[] ToBytes(Clip clip)
    {
        // Two bytes per value, with no factor for channels: Samples must already hold the values
        // of all channels, interleaved.
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();

        WriteTag(span, 0, "RIFF");
        // The RIFF size leaves out its own tag and size field, 8 bytes, so 100 data bytes give
        // 136.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + dataBytes);
        WriteTag(span, 8, "WAVE");
        WriteTag(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        WriteTag(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + 2 * i)..], ToPcm16(clip.Samples[i]));
        return bytes;
    }

    public static void Write(string path, Clip clip) => File.WriteAllBytes(path, ToBytes(clip));

    /// <summary>Rounds to the nearest step and clamps, so an overshoot saturates instead of wrapping.</summary>
    public static short ToPcm16(double x) => (short)Math.Clamp(Math.Round(x * 32767.0), -32768.0, 32767.0);

    private static void WriteTag(Span<byte> span, int offset, string tag)
    {
        // Reads exactly four characters, hence the trailing space in "fmt "; a shorter tag would
        // throw.
        for (int i = 0; i < 4; i++) span[offset + i] = (byte)tag[i];
    }
}
