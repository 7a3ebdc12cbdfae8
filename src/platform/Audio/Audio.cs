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
    /// <summary>Full path of the WAV file.</summary>
    public string Path { get; }
    public float DurationSeconds { get; }
    public override string ToString() => Name;
}

/// <summary>
/// What an audio source asks of the sound device. A source is a small mixer: one-shots are mixed on it,
/// its volume scales everything it plays (also what already sounds), and pause holds all of it in place.
/// </summary>
public interface IAudioBackend
{
    int CreateSource();
    void DestroySource(int source);
    /// <summary>Plays <paramref name="clip"/> once on the source, mixed over whatever plays there.</summary>
    void PlayOneShot(int source, AudioClip clip, float volumeScale);
    /// <summary>Starts the source's main clip from its beginning (replacing a main clip already playing).</summary>
    void Play(int source, AudioClip clip, bool loop);
    void Stop(int source);
    void Pause(int source);
    void Resume(int source);
    void SetVolume(int source, float volume);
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
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }
    public bool IsPaused { get; private set; }

    /// <summary>Volume in [0, 1]; applies at once to everything the source is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_handle != 0) Engine.Services.Audio.SetVolume(_handle, _volume);
        }
    }

    public bool IsPlaying => _handle != 0 && Engine.Services.Audio.IsPlaying(_handle);

    private int Handle
    {
        get
        {
            if (_handle == 0)
            {
                _handle = Engine.Services.Audio.CreateSource();
                Engine.Services.Audio.SetVolume(_handle, _volume);
            }
            return _handle;
        }
    }

    protected internal override void Start()
    {
        if (PlayOnStart && Clip is not null) Play();
    }

    public void Play()
    {
        if (Clip is null) return;
        IsPaused = false;
        Engine.Services.Audio.Play(Handle, Clip, Loop);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Engine.Services.Audio.PlayOneShot(Handle, clip, volumeScale);

    public void Stop()
    {
        IsPaused = false;
        if (_handle != 0) Engine.Services.Audio.Stop(_handle);
    }

    public void Pause()
    {
        IsPaused = true;
        Engine.Services.Audio.Pause(Handle);
    }

    public void UnPause()
    {
        IsPaused = false;
        Engine.Services.Audio.Resume(Handle);
    }

    protected internal override void OnDestroy()
    {
        if (_handle != 0) Engine.Services.Audio.DestroySource(_handle);
        _handle = 0;
    }
}
