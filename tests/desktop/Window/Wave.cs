namespace LittleBaker.Desktop.Tests.Window;

/// <summary>Reads 16-bit PCM or 32-bit float WAV data, whatever the writer chose.</summary>
public static class Wave
{
    /// <summary>Where a WAV file's samples lie and what they are.</summary>
    public readonly record struct DataLayout(int Format, int Bits, int Channels, int Rate, int Body, long End);

    /// <summary>The format and the data chunk of a WAV file; a writer still writing (or stopped early) leaves the data's size unset, so it runs to the end.</summary>
    public static DataLayout Layout(byte[] file)
    {
        int format = 0, bits = 0, channels = 1, rate = 0, at = 12;
        while (at + 8 <= file.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(file, at, 4);
            int size = BitConverter.ToInt32(file, at + 4);
            int body = at + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(file, body);
                channels = BitConverter.ToUInt16(file, body + 2);
                rate = BitConverter.ToInt32(file, body + 4);
                bits = BitConverter.ToUInt16(file, body + 14);
                // WAVE_FORMAT_EXTENSIBLE names the real format at the start of its sub-format GUID.
                if (format == 0xFFFE) format = BitConverter.ToUInt16(file, body + 24);
            }
            else if (id == "data")
                return new DataLayout(format, bits, channels, rate, body, size <= 0 || body + (long)size > file.Length ? file.Length : body + size);
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data in the WAV file");
    }

    /// <summary>The sample at byte <paramref name="at"/>, from -1 to 1.</summary>
    public static float Sample(byte[] file, DataLayout data, int at) =>
        data.Bits == 16 ? BitConverter.ToInt16(file, at) / 32768f
        : data.Bits == 32 && data.Format == 3 ? BitConverter.ToSingle(file, at)
        : data.Bits == 8 ? (file[at] - 128) / 128f
        : throw new InvalidDataException($"unexpected WAV format {data.Format}, {data.Bits} bits");

    /// <summary>The loudest sample of the file, or of its part from byte <paramref name="from"/> to byte <paramref name="to"/> (a file still being written).</summary>
    public static float Peak(byte[] file, long from = 0, long to = long.MaxValue)
    {
        var data = Layout(file);
        int bytes = data.Bits / 8;
        long end = Math.Min(data.End, to);
        long start = Math.Max(data.Body, data.Body + (from - data.Body + bytes - 1) / bytes * bytes);
        float peak = 0f;
        for (int i = (int)start; i + bytes <= end; i += bytes) peak = MathF.Max(peak, MathF.Abs(Sample(file, data, i)));
        return peak;
    }
}
