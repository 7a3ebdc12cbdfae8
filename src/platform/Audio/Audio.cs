namespace LittleBaker.Platform;

/// <summary>A sound asset: a WAV file in the scene content, known by name.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, float durationSeconds)
    {
        Name = name;
        Path = path;
        DurationSeconds = durationSeconds;
    }

    public string Name { get; }
    /// <summary>Full path of the sound file: a WAV, or an Ogg Vorbis file.</summary>
    public string Path { get; }
    public float DurationSeconds { get; }
    public override string ToString() => Name;
}

/// <summary>
/// What an audio source asks of the sound device. A source is a small mixer: one-shots are mixed on it,
/// its volume scales everything it plays (also what already sounds), and pause holds all of it in place.
/// Calls name a source by the handle that <see cref="CreateSource"/> gave out.
/// </summary>
public interface IAudioBackend
{
    int CreateSource();
    /// <summary>Ends everything the source plays and frees it; the handle is not used again.</summary>
    void DestroySource(int source);
    /// <summary>
    /// Plays <paramref name="clip"/> once on the source, mixed over whatever plays there, at the source's
    /// volume times <paramref name="volumeScale"/>. On a paused source it waits at its start for the resume.
    /// </summary>
    void PlayOneShot(int source, AudioClip clip, float volumeScale);
    /// <summary>Starts the source's main clip from its beginning (replacing a main clip already playing) and un-pauses the source.</summary>
    void Play(int source, AudioClip clip, bool loop);
    /// <summary>Ends the main clip and every one-shot on the source, and un-pauses it.</summary>
    void Stop(int source);
    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    void Pause(int source);
    /// <summary>Continues a paused source from where it was held.</summary>
    void Resume(int source);
    /// <summary>Volume in [0, 1]; applies at once to what already plays, 0 silences it without stopping it.</summary>
    void SetVolume(int source, float volume);
    /// <summary>True while the main clip or a one-shot sounds on the source and it is not paused (at any volume, 0 too).</summary>
    bool IsPlaying(int source);
}

/// <summary>Plays nothing; for engines with no sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;
    public int CreateSource() => ++_next;
    public void DestroySource(int source) { }
    public void PlayOneShot(int source, AudioClip clip, float volumeScale) { }
    public void Play(int source, AudioClip clip, bool loop) { }
    public void Stop(int source) { }
    public void Pause(int source) { }
    public void Resume(int source) { }
    public void SetVolume(int source, float volume) { }
    public bool IsPlaying(int source) => false;
}

/// <summary>A sound emitter on an object. All playback goes through the engine's audio backend.</summary>
public sealed class AudioSource : Component
{
    [NonCopied] private int _handle;
    // A copy gets a fresh voice of its own, so it does not inherit the original's pause either.
    [NonCopied] private bool _paused;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }
    public bool IsPaused => _paused;

    /// <summary>Volume in [0, 1]; applies at once to everything the source is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_handle != 0) Backend.SetVolume(_handle, _volume);
        }
    }

    public bool IsPlaying => _handle != 0 && Backend.IsPlaying(_handle);

    private IAudioBackend Backend => Engine.Services.Audio;

    /// <summary>
    /// The backend source, made on first use. A destroyed object takes no further part at once, so it plays
    /// nothing more, and it never gets a fresh source that nothing would free again.
    /// </summary>
    private bool TryGetHandle(out int handle)
    {
        handle = 0;
        if (GameObject.IsDestroyed) return false;
        if (_handle == 0)
        {
            _handle = Backend.CreateSource();
            Backend.SetVolume(_handle, _volume);
        }
        handle = _handle;
        return true;
    }

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        if (Clip is null || !TryGetHandle(out int h)) return;
        _paused = false;
        Backend.Play(h, Clip, Loop);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (TryGetHandle(out int h)) Backend.PlayOneShot(h, clip, volumeScale);
    }

    public void Stop()
    {
        _paused = false;
        if (_handle != 0) Backend.Stop(_handle);
    }

    public void Pause()
    {
        if (!TryGetHandle(out int h)) return;
        _paused = true;
        Backend.Pause(h);
    }

    public void UnPause()
    {
        if (!TryGetHandle(out int h)) return;
        _paused = false;
        Backend.Resume(h);
    }

    protected internal override void OnDestroy()
    {
        if (_handle != 0) Backend.DestroySource(_handle);
        _handle = 0;
    }
}
