using LittleBaker.Platform;
using Microsoft.Xna.Framework.Audio;

namespace LittleBaker.Desktop;

/// <summary>
/// Voices on MonoGame's audio (OpenAL): a short clip is read from its WAV file once and kept; a long one
/// (the music loop) is streamed from its file, WAV or Ogg Vorbis, in small chunks, so it never sits in memory whole.
/// Every voice is given to the device in two channels. OpenAL plays a one-channel sound as a point placed
/// in the middle, 4.5 dB softer in each of two speakers, while it plays a two-channel sound (the music) as
/// written; the effects, mono files, are doubled into two equal channels so that they and the music reach
/// the speakers at the levels they were made at, and stand over the music by as much as they were made to.
/// </summary>
public sealed class MonoGameVoiceFactory : IVoiceFactory, IDisposable
{
    /// <summary>Clips longer than this are streamed.</summary>
    public const double StreamFromSeconds = 8.0;

    private readonly ILog _log;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);

    public MonoGameVoiceFactory(ILog log) => _log = log;

    public IVoice? Create(AudioClip clip)
    {
        if (clip.DurationSeconds > StreamFromSeconds || IsOgg(clip)) return Stream(clip);
        if (!_effects.TryGetValue(clip.Path, out var effect))
        {
            effect = Load(clip);
            _effects.Add(clip.Path, effect);
        }
        return effect is null ? null : new Voice(effect.CreateInstance());
    }

    private SoundEffect? Load(AudioClip clip)
    {
        try
        {
            if (!RegularFile.TryOpenRead(clip.Path, WavHeader.MaxFileBytes, out var stream, out var refusal))
                throw new InvalidDataException($"{Path.GetFileName(clip.Path)} {refusal.Describe("a sound")}");
            using (stream)
            {
                if (!WavHeader.TryRead(stream, out var info, out var problem) || (problem = WavHeader.Unplayable(info)) is not null)
                    throw new InvalidDataException(problem);
                var pcm = new byte[info.DataLength];
                stream.Position = info.DataOffset;
                stream.ReadExactly(pcm);
                return new SoundEffect(info.Channels == 1 ? Pcm16.MonoToStereo(pcm) : pcm, info.SampleRate, AudioChannels.Stereo);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            _log.Warning($"sound \"{clip.Name}\" cannot be played: {e.Message}");
            return null;
        }
    }

    private IVoice? Stream(AudioClip clip)
    {
        FileStream? file = null;
        try
        {
            if (!RegularFile.TryOpenRead(clip.Path, WavHeader.MaxFileBytes, out file, out var refusal))
                throw new InvalidDataException($"{Path.GetFileName(clip.Path)} {refusal.Describe("a sound")}");
            if (IsOgg(clip)) return new StreamingVoice(new OggPcmStream(file));
            if (!WavHeader.TryRead(file, out var info, out var problem)) throw new InvalidDataException(problem);
            return new StreamingVoice(new PcmStream(file, info));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            file?.Dispose();
            _log.Warning($"sound \"{clip.Name}\" cannot be played: {e.Message}");
            return null;
        }
    }

    private static bool IsOgg(AudioClip clip) => clip.Path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        foreach (var effect in _effects.Values) effect?.Dispose();
        _effects.Clear();
    }

    private sealed class Voice : IVoice
    {
        private readonly SoundEffectInstance _instance;

        public Voice(SoundEffectInstance instance) => _instance = instance;

        public float Volume { set => _instance.Volume = value; }
        public bool IsLooped { set => _instance.IsLooped = value; }
        public bool IsPlaying => _instance.State == SoundState.Playing;
        public bool IsFinished => _instance.State == SoundState.Stopped;
        public void Play() => _instance.Play();

        public void Pause()
        {
            if (_instance.State == SoundState.Playing) _instance.Pause();
        }

        public void Resume()
        {
            if (_instance.State == SoundState.Paused) _instance.Resume();
        }

        public void Stop() => _instance.Stop();
        public void Dispose() => _instance.Dispose();
    }
}

/// <summary>A voice fed a quarter of a second at a time from its file as the device asks for more, always in two channels.</summary>
internal sealed class StreamingVoice : IVoice
{
    private const double ChunkSeconds = 0.25;

    private readonly DynamicSoundEffectInstance _instance;
    private readonly IPcmSource _pcm;
    private readonly byte[] _read;
    private readonly byte[] _chunk;
    private bool _started, _stopped;

    public StreamingVoice(IPcmSource pcm)
    {
        _pcm = pcm;
        _instance = new DynamicSoundEffectInstance(pcm.SampleRate, AudioChannels.Stereo);
        _read = new byte[(int)(pcm.SampleRate * ChunkSeconds) * pcm.Channels * sizeof(short)];
        _chunk = pcm.Channels == 1 ? new byte[2 * _read.Length] : _read;
        _instance.BufferNeeded += (_, _) => Feed();
    }

    public float Volume { set => _instance.Volume = value; }
    public bool IsLooped { set => _pcm.Loop = value; }
    public bool IsPlaying => _instance.State == SoundState.Playing;
    public bool IsFinished => _stopped || (_started && _pcm.AtEnd && _instance.PendingBufferCount == 0);

    public void Play()
    {
        // Two chunks queued before it starts, so the device never runs dry while the next one is read.
        Feed();
        Feed();
        _instance.Play();
        _started = true;
    }

    public void Pause()
    {
        if (_instance.State == SoundState.Playing) _instance.Pause();
    }

    public void Resume()
    {
        if (_instance.State == SoundState.Paused) _instance.Resume();
    }

    public void Stop()
    {
        _stopped = true;
        _instance.Stop();
    }

    private void Feed()
    {
        if (_stopped) return;
        int bytes = _pcm.Read(_read);
        if (bytes <= 0) return;
        if (_chunk != _read) bytes = Pcm16.MonoToStereo(_read.AsSpan(0, bytes), _chunk);
        _instance.SubmitBuffer(_chunk, 0, bytes);
    }

    public void Dispose()
    {
        _instance.Dispose();
        _pcm.Dispose();
    }
}

/// <summary>16-bit PCM samples, little-endian as WAV files keep them.</summary>
public static class Pcm16
{
    /// <summary>Each sample of a one-channel clip twice, as the left and the right of a two-channel one.</summary>
    public static byte[] MonoToStereo(ReadOnlySpan<byte> mono)
    {
        var stereo = new byte[2 * (mono.Length & ~1)];
        MonoToStereo(mono, stereo);
        return stereo;
    }

    /// <summary>Writes the two-channel form of <paramref name="mono"/> into <paramref name="stereo"/>; returns how many bytes it wrote.</summary>
    public static int MonoToStereo(ReadOnlySpan<byte> mono, Span<byte> stereo)
    {
        int samples = mono.Length / 2;
        for (int i = 0; i < samples; i++)
        {
            byte low = mono[2 * i], high = mono[2 * i + 1];
            stereo[4 * i] = low;
            stereo[4 * i + 1] = high;
            stereo[4 * i + 2] = low;
            stereo[4 * i + 3] = high;
        }
        return 4 * samples;
    }
}

public static class DesktopAudio
{
    /// <summary>
    /// MonoGame's audio when a device opens; otherwise the game runs silent and says so in one line.
    /// MonoGame opens the device when the first sound is made, so a tiny silent sound is the probe.
    /// </summary>
    public static IAudioBackend Create(ILog log, out IDisposable? device)
    {
        device = null;
        AlsaMessages.Silence();
        try
        {
            new SoundEffect(new byte[4], 44100, AudioChannels.Mono).Dispose();
            var factory = new MonoGameVoiceFactory(log);
            device = factory;
            return new MixingAudioBackend(factory);
        }
        catch (Exception e)
        {
            log.Warning($"no audio device, the game runs silent ({FirstLine(e)})");
            return new SilentAudioBackend();
        }
    }

    private static string FirstLine(Exception e)
    {
        while (e.InnerException is not null && e is TypeInitializationException) e = e.InnerException;
        string message = e.Message;
        int newline = message.IndexOf('\n');
        if (newline >= 0) message = message[..newline];
        // MonoGame points at console output that the game keeps quiet on purpose.
        int see = message.IndexOf(", see console output", StringComparison.Ordinal);
        return (see < 0 ? message : message[..see]).TrimEnd(' ', '.');
    }
}

/// <summary>
/// Opens the sound device on a worker thread while the window opens; the first call that needs the
/// device (a scene's first sound, after the window is up) waits for it.
/// </summary>
public sealed class OpeningAudioBackend : IAudioBackend, IDisposable
{
    private readonly Task<(IAudioBackend Backend, IDisposable? Device)> _opening;

    public OpeningAudioBackend(ILog log) =>
        _opening = Task.Run(() => (DesktopAudio.Create(log, out var device), device));

    private IAudioBackend Device => _opening.Result.Backend;

    public int CreateSource() => Device.CreateSource();
    public void DestroySource(int source) => Device.DestroySource(source);
    public void PlayOneShot(int source, AudioClip clip, float volumeScale) => Device.PlayOneShot(source, clip, volumeScale);
    public void Play(int source, AudioClip clip, bool loop) => Device.Play(source, clip, loop);
    public void Stop(int source) => Device.Stop(source);
    public void Pause(int source) => Device.Pause(source);
    public void Resume(int source) => Device.Resume(source);
    public void SetVolume(int source, float volume) => Device.SetVolume(source, volume);
    public bool IsPlaying(int source) => Device.IsPlaying(source);

    public void Dispose() => _opening.Result.Device?.Dispose();
}
