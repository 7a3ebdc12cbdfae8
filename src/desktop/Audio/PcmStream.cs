using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// Reads the samples of a WAV file in chunks, wrapping from the end of the data back to its start when it
/// loops, so a long clip (the music) plays without being held in memory whole. Chunks are whole frames.
/// </summary>
public sealed class PcmStream : IPcmSource
{
    private readonly Stream _stream;
    private readonly WavInfo _info;
    private long _position;

    public PcmStream(Stream stream, WavInfo info)
    {
        if (info.Format != WavInfo.Pcm || info.BitsPerSample != 16) throw new NotSupportedException("only 16-bit PCM can be streamed");
        _stream = stream;
        _info = info;
    }

    public int SampleRate => _info.SampleRate;
    public int Channels => _info.Channels;
    public bool Loop { get; set; }
    /// <summary>True once a clip that does not loop has handed out its last sample.</summary>
    public bool AtEnd => !Loop && _position >= _info.DataLength;

    /// <summary>Fills <paramref name="buffer"/> with the next samples; returns how many bytes it wrote (fewer only at the end of a clip that does not loop).</summary>
    public int Read(byte[] buffer)
    {
        int wanted = buffer.Length - buffer.Length % _info.BlockAlign;
        int written = 0;
        while (written < wanted)
        {
            if (_position >= _info.DataLength)
            {
                if (!Loop || _info.DataLength == 0) break;
                _position = 0;
            }
            _stream.Position = _info.DataOffset + _position;
            int take = (int)Math.Min(wanted - written, _info.DataLength - _position);
            int got = _stream.Read(buffer, written, take);
            if (got <= 0) break;
            written += got;
            _position += got;
        }
        return written;
    }

    public void Dispose() => _stream.Dispose();
}
