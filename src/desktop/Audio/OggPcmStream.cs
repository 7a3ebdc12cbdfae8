using NVorbis;

namespace LittleBaker.Desktop;

/// <summary>Samples handed out in chunks of 16-bit PCM, as a voice feeds the device.</summary>
public interface IPcmSource : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }
    bool Loop { get; set; }
    /// <summary>True once a clip that does not loop has handed out its last sample.</summary>
    bool AtEnd { get; }
    /// <summary>Fills <paramref name="buffer"/> with the next samples; returns how many bytes it wrote (fewer only at the end of a clip that does not loop).</summary>
    int Read(byte[] buffer);
}

/// <summary>
/// Decodes an Ogg Vorbis file a chunk at a time (through NVorbis, the decoder MonoGame's own songs use), so
/// the music streams from its compressed file as it did from its WAV: never held whole, and looped by going
/// back to its first sample, which Vorbis finds exactly.
/// </summary>
public sealed class OggPcmStream : IPcmSource
{
    private readonly VorbisReader _reader;
    private float[] _floats = [];
    private bool _ended;

    public OggPcmStream(Stream stream)
    {
        _reader = new VorbisReader(stream, closeOnDispose: true);
        if (_reader.Channels is not (1 or 2)) throw new NotSupportedException($"{_reader.Channels} channels; the game plays mono or stereo");
    }

    public int SampleRate => _reader.SampleRate;
    public int Channels => _reader.Channels;
    public bool Loop { get; set; }
    public bool AtEnd => !Loop && _ended;

    public int Read(byte[] buffer)
    {
        int wanted = buffer.Length / 2 - buffer.Length / 2 % Channels;
        if (_floats.Length < wanted) _floats = new float[wanted];
        int written = 0;
        while (written < wanted)
        {
            int got = _reader.ReadSamples(_floats, written, wanted - written);
            if (got > 0)
            {
                written += got;
                continue;
            }
            if (!Loop || _reader.TotalSamples == 0)
            {
                _ended = true;
                break;
            }
            _reader.SamplePosition = 0;
        }
        ToPcm16(_floats.AsSpan(0, written), buffer);
        return written * 2;
    }

    /// <summary>Samples from -1 to 1 as 16-bit integers, little-endian; louder ones are held at full scale.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> into)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            int value = (int)MathF.Round(samples[i] * 32767f);
            short clamped = (short)Math.Clamp(value, short.MinValue, short.MaxValue);
            into[2 * i] = (byte)clamped;
            into[2 * i + 1] = (byte)(clamped >> 8);
        }
    }

    public void Dispose() => _reader.Dispose();
}
