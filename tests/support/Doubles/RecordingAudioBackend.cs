using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>One clip started: when, on which source, and how loud it was then (source volume times the one-shot's scale).</summary>
public readonly record struct PlayedSound(double Time, int Source, string Clip, bool OneShot, float Volume);

/// <summary>
/// A sound device that plays in its head: it keeps what was started and works out from the clips' lengths
/// and the clock it is given which voices still sound, where each one is, and how loud. Using a source
/// after it was destroyed throws, since a real device would play into nothing.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, SourceState> _sources = new();
    private readonly List<PlayedSound> _history = new();
    private int _nextSource;
    private long _nextVoice;

    /// <param name="now">Seconds on the clock the sound plays by, usually <c>() => engine.Time.UnscaledTime</c>.</param>
    public RecordingAudioBackend(Func<double>? now = null) => Now = now ?? (static () => 0.0);

    /// <summary>The clock, settable because the engine that owns it is made after its services.</summary>
    public Func<double> Now { get; set; }

    /// <summary>Every clip started, in order.</summary>
    public IReadOnlyList<PlayedSound> History => _history;

    /// <summary>Sources created and not yet destroyed.</summary>
    public int SourceCount => _sources.Count;

    public List<PlayedSound> Played(string clipName) => Select(clipName, audibleOnly: false);

    /// <summary>The starts of <paramref name="clipName"/> that could be heard: effective volume above 0.</summary>
    public List<PlayedSound> PlayedAudible(string clipName) => Select(clipName, audibleOnly: true);

    /// <summary>Voices of the clip that have not reached their end, on sources that are not paused (at any volume).</summary>
    public int Sounding(string clipName) => CountVoices(clipName, audibleOnly: false);

    /// <summary>Voices of the clip sounding now at an effective volume above 0.</summary>
    public int Audible(string clipName) => CountVoices(clipName, audibleOnly: true);

    /// <summary>
    /// Seconds into the clip of its latest voice that has not ended, paused or not (a loop wraps to its
    /// start); null if none is left.
    /// </summary>
    public double? PositionOf(string clipName)
    {
        double now = Now();
        Voice? latest = null;
        bool latestPaused = false;
        foreach (var s in _sources.Values)
            foreach (var v in s.Voices)
                if (v.Clip.Name == clipName && !v.Ended(now, s.Paused) && (latest is null || v.Order > latest.Order))
                {
                    latest = v;
                    latestPaused = s.Paused;
                }
        return latest?.ClipPosition(now, latestPaused);
    }

    // ---- IAudioBackend ----

    public int CreateSource()
    {
        int id = ++_nextSource;
        _sources.Add(id, new SourceState());
        return id;
    }

    public void DestroySource(int source)
    {
        Get(source);
        _sources.Remove(source);
    }

    public void PlayOneShot(int source, AudioClip clip, float volumeScale)
    {
        var s = Get(source);
        double now = Now();
        s.DropEnded(now);
        s.Voices.Add(new Voice(clip, loop: false, volumeScale, ++_nextVoice, now));
        _history.Add(new PlayedSound(now, source, clip.Name, OneShot: true, s.Volume * volumeScale));
    }

    public void Play(int source, AudioClip clip, bool loop)
    {
        var s = Get(source);
        double now = Now();
        Resume(s, now);
        if (s.Main is not null) s.Voices.Remove(s.Main);
        s.Main = new Voice(clip, loop, 1f, ++_nextVoice, now);
        s.Voices.Add(s.Main);
        _history.Add(new PlayedSound(now, source, clip.Name, OneShot: false, s.Volume));
    }

    public void Stop(int source)
    {
        var s = Get(source);
        s.Main = null;
        s.Voices.Clear();
        s.Paused = false;
    }

    public void Pause(int source)
    {
        var s = Get(source);
        if (s.Paused) return;
        double now = Now();
        foreach (var v in s.Voices) v.Hold(now);
        s.Paused = true;
    }

    public void Resume(int source) => Resume(Get(source), Now());

    public void SetVolume(int source, float volume) => Get(source).Volume = volume;

    public bool IsPlaying(int source)
    {
        var s = Get(source);
        if (s.Paused) return false;
        double now = Now();
        foreach (var v in s.Voices)
            if (!v.Ended(now, paused: false)) return true;
        return false;
    }

    // ---- model ----

    private static void Resume(SourceState s, double now)
    {
        if (!s.Paused) return;
        foreach (var v in s.Voices) v.Continue(now);
        s.Paused = false;
    }

    private SourceState Get(int source) =>
        _sources.TryGetValue(source, out var s) ? s : throw new InvalidOperationException($"Audio source {source} was destroyed or never created.");

    private List<PlayedSound> Select(string clipName, bool audibleOnly)
    {
        var found = new List<PlayedSound>();
        foreach (var p in _history)
            if (p.Clip == clipName && (!audibleOnly || p.Volume > 0f)) found.Add(p);
        return found;
    }

    private int CountVoices(string clipName, bool audibleOnly)
    {
        double now = Now();
        int count = 0;
        foreach (var s in _sources.Values)
        {
            if (s.Paused) continue;
            foreach (var v in s.Voices)
                if (v.Clip.Name == clipName && !v.Ended(now, paused: false) && (!audibleOnly || s.Volume * v.Scale > 0f))
                    count++;
        }
        return count;
    }

    private sealed class SourceState
    {
        public float Volume = 1f;
        public bool Paused;
        /// <summary>The clip started by Play, also one of <see cref="Voices"/>.</summary>
        public Voice? Main;
        public readonly List<Voice> Voices = new();

        public void DropEnded(double now)
        {
            for (int i = Voices.Count - 1; i >= 0; i--)
                if (Voices[i] != Main && Voices[i].Ended(now, Paused)) Voices.RemoveAt(i);
        }
    }

    /// <summary>A clip being played: its position is what it had when last held plus the time it has run since.</summary>
    private sealed class Voice(AudioClip clip, bool loop, float scale, long order, double startedAt)
    {
        private double _held;
        private double _runningSince = startedAt;

        public AudioClip Clip { get; } = clip;
        public float Scale { get; } = scale;
        public long Order { get; } = order;

        public double Played(double now, bool paused) => paused ? _held : _held + (now - _runningSince);

        public bool Ended(double now, bool paused) => !loop && Played(now, paused) >= Clip.DurationSeconds;

        public double ClipPosition(double now, bool paused)
        {
            double played = Played(now, paused);
            return loop && Clip.DurationSeconds > 0 ? played % Clip.DurationSeconds : played;
        }

        public void Hold(double now) => _held = Played(now, paused: false);

        public void Continue(double now) => _runningSince = now;
    }
}
