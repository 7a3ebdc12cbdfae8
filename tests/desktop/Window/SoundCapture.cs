namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// What the game's sound device put out: OpenAL Soft's wave writer takes the place of a sound card and
/// writes what it mixes into a WAV file of the capture's own folder. It mixes in real time, as a card plays,
/// whatever the game's clock; on a loaded machine it may fall behind and then catch up, so a test waits
/// for the sound it needs to be in the file (<see cref="WaitForMore"/>), never for a fixed time.
/// </summary>
public sealed class SoundCapture : IDisposable
{
    private readonly string _folder;
    private int _bytesPerSecond;

    /// <param name="asTheClips">
    /// "mono" or "stereo": that many channels at the clips' own rate, so that each clip reaches the file
    /// sample for sample, mixed with the rest; null: the writer's own choice.
    /// </param>
    public SoundCapture(string? asTheClips = null)
    {
        _folder = Directory.CreateTempSubdirectory("lb-sound-").FullName;
        File = Path.Combine(_folder, "out.wav");
        string config = Path.Combine(_folder, "alsoft.conf");
        string general = asTheClips is null ? "[general]\ndrivers=wave\n" : $"[general]\ndrivers=wave\nfrequency=44100\nchannels={asTheClips}\n";
        System.IO.File.WriteAllText(config, general + $"[wave]\nfile={File}\n");
        Environment = new Dictionary<string, string> { ["ALSOFT_CONF"] = config, ["ALSOFT_DRIVERS"] = "wave" };
    }

    /// <summary>The WAV file the device writes.</summary>
    public string File { get; }

    /// <summary>The variables that send a run's sound here.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    /// <summary>Bytes in the file so far (none before the device has opened).</summary>
    public long Written => System.IO.File.Exists(File) ? new FileInfo(File).Length : 0;

    public byte[] Read() => System.IO.File.ReadAllBytes(File);

    /// <summary>The loudest sample written from byte <paramref name="from"/> on.</summary>
    public float Peak(long from = 0) => Wave.Peak(Read(), from);

    /// <summary>
    /// Waits until the file holds <paramref name="seconds"/> more of sound than it did when asked: whatever
    /// the game played until then, and that long after, has been mixed and written.
    /// </summary>
    public void WaitForMore(double seconds, GameProcess run)
    {
        long from = Written;
        var deadline = DateTime.UtcNow + GameProcess.Patience + TimeSpan.FromSeconds(seconds);
        while (BytesPerSecond() is not int rate || Written < from + (long)(seconds * rate))
        {
            if (run.HasExited) throw new InvalidOperationException("The game ended before its sound was written. It printed:\n" + string.Join("\n", run.Output));
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{seconds} s of sound were not written in time ({Written} bytes). The game printed:\n" + string.Join("\n", run.Output));
            Thread.Sleep(20);
        }
    }

    /// <summary>The sound's bytes a second, once the file's header is there.</summary>
    private int? BytesPerSecond()
    {
        if (_bytesPerSecond > 0) return _bytesPerSecond;
        if (Written < 512) return null;   // longer than any header
        var data = Wave.Layout(Read());
        return _bytesPerSecond = data.Rate * data.Channels * data.Bits / 8;
    }

    public void Dispose() => GameProcess.DeleteFolder(_folder);
}
