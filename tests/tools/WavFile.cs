/*
 * Turns WAV bytes into header fields and samples, and measures their length, peak and average
 * level. Parse uses xUnit assertions, so a malformed file fails the calling test at once. Samples
 * stay interleaved as stored; Channel picks one channel out, while the level methods take all
 * channels together.
 */
using System.Buffers.Binary;
using System.Text;

namespace LittleBaker.Tools.Tests;

/// <summary>
/// Reads a WAV the way a player would, chunk by chunk, without trusting the
/// generator's own writer, so a wrong header field shows up here.
/// </summary>
public sealed record WavFile(int Format, int Channels, int SampleRate, int ByteRate, int BlockAlign, int BitsPerSample, short[] Samples)
{
    /// <summary>
    /// A frame is one sample for each channel, so six stereo samples make three frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;

    public double Seconds => (double)Frames / SampleRate;

    public static WavFile Parse(byte[] bytes)
    {
        var span = bytes.AsSpan();
        Assert.Equal("RIFF", Tag(span, 0));
        // The RIFF size leaves out the tag and the size field itself, 8 bytes.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVE", Tag(span, 8));

        int? format = null, channels = null, rate = null, byteRate = null, blockAlign = null, bits = null;
        short[]? samples = null;
        int offset = 12;
        // Goes on while a whole 8-byte chunk header is left. Chunks with other tags are stepped
        // over, and a size that runs past the end makes Slice throw.
        while (offset + 8 <= bytes.Length)
        {
            string id = Tag(span, offset);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(offset + 4)..]);
            var body = span.Slice(offset + 8, size);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                // Reads two bytes a sample whatever the header says; the bit depth has its own
                // test.
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            // Chunks start at even offsets, so an odd size is followed by a padding byte: size 5
            // moves on 8 + 5 + 1 = 14.
            offset += 8 + size + (size & 1);
        }

        Assert.True(format.HasValue, "no fmt chunk");
        Assert.True(samples != null, "no data chunk");
        // The fmt branch sets these fields together, so once format has a value the others do too.
        return new WavFile(format.Value, channels!.Value, rate!.Value, byteRate!.Value, blockAlign!.Value, bits!.Value, samples);
    }

    /// <summary>One channel as values in [-1, 1).</summary>
    public double[] Channel(int channel)
    {
        var result = new double[Frames];
        for (int i = 0; i < Frames; i++) result[i] = Samples[i * Channels + channel] / 32768.0;
        return result;
    }

    public double PeakDb()
    {
        int peak = 0;
        // The cast matters: Math.Abs on a short throws for -32768.
        foreach (short s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
        // Full scale is 0 dB; silence gives negative infinity.
        return 20 * Math.Log10(peak / 32768.0);
    }

    public double RmsDb()
    {
        double sum = 0;
        foreach (short s in Samples) sum += (double)s * s;
        return 20 * Math.Log10(Math.Sqrt(sum / Samples.Length) / 32768.0);
    }

    private static string Tag(ReadOnlySpan<byte> span, int offset) => Encoding.ASCII.GetString(span.Slice(offset, 4));
}
