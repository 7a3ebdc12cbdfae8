/*
 * Turns calls that name a source by number into calls on the voices a factory makes. CreateSource
 * hands out the number and the other calls look it up; a number that is not in the table is
 * ignored. Play fills a source's single main slot, PlayOneShot adds to a list beside it, and stop,
 * pause, resume and volume reach both. Whichever path drops a voice from its source also disposes
 * it.
 */
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>One sound playing on the device.</summary>
public interface IVoice : IDisposable
{
    float Volume { set; }
    bool IsLooped { set; }
    bool IsPlaying { get; }
    /// <summary>Played to its end or stopped: the voice can be let go.</summary>
    bool IsFinished { get; }
    void Play();
    void Pause();
    void Resume();
    void Stop();
}

public interface IVoiceFactory
{
    /// <summary>A new voice for the clip, or null when the clip cannot be played (already logged).</summary>
    IVoice? Create(AudioClip clip);
}

/// <summary>
/// The audio sources' mixing on top of a device's voices: each source owns its main voice and its
/// one-shots, its volume reaches what already plays on it, and pause holds every voice where it is.
/// </summary>
public sealed class MixingAudioBackend : IAudioBackend
{
    private readonly IVoiceFactory _voices;
    private readonly Dictionary<int, Source> _sources = new();
    /// <summary>
    /// Not wound back when a source is destroyed, so a stale number finds nothing instead of a
    /// newer source.
    /// </summary>
    private int _next;

    public MixingAudioBackend(IVoiceFactory voices) => _voices = voices;

    private sealed class Source
    {
        public float Volume = 1f;
        public IVoice? Main;
        /// <summary>
        /// The scale is kept because a voice's volume can only be set, not read back, and SetVolume
        /// needs it again.
        /// </summary>
        public readonly List<(IVoice Voice, float Scale)> OneShots = new();

        public void ReleaseFinishedOneShots()
        {
            // Runs backwards because RemoveAt shifts only the entries after i, which have been
            // checked already.
            for (int i = OneShots.Count - 1; i >= 0; i--)
            {
                if (!OneShots[i].Voice.IsFinished) continue;
                OneShots[i].Voice.Dispose();
                OneShots.RemoveAt(i);
            }
        }

        public void StopAll()
        {
            if (Main is not null)
            {
                Main.Stop();
                Main.Dispose();
                Main = null;
            }
            foreach (var (voice, _) in OneShots)
            {
                voice.Stop();
                voice.Dispose();
            }
            OneShots.Clear();
        }
    }

    public int CreateSource()
    {
        int id = ++_next;
        _sources.Add(id, new Source());
        return id;
    }

    public void DestroySource(int source)
    {
        if (!_sources.Remove(source, out var s)) return;
        s.StopAll();
    }

    public void PlayOneShot(int source, AudioClip clip, float volumeScale)
    {
        if (!_sources.TryGetValue(source, out var s)) return;
        s.ReleaseFinishedOneShots();
        var voice = _voices.Create(clip);
        if (voice is null) return;
        // A source at 0.5 with scale 1.5 plays at 0.75; at 1 the product 1.5 is held at 1.
        voice.Volume = Math.Clamp(s.Volume * volumeScale, 0f, 1f);
        voice.Play();
        s.OneShots.Add((voice, volumeScale));
    }

    public void Play(int source, AudioClip clip, bool loop)
    {
        if (!_sources.TryGetValue(source, out var s)) return;
        if (s.Main is not null)
        {
            s.Main.Stop();
            s.Main.Dispose();
            s.Main = null;
        }
        // The old main voice is gone by now, so a clip that cannot be played leaves the main slot
        // empty.
        var voice = _voices.Create(clip);
        if (voice is null) return;
        // Set before Play, since a streamed voice reads its first chunks inside Play and must know
        // by then whether to wrap.
        voice.IsLooped = loop;
        voice.Volume = s.Volume;
        voice.Play();
        s.Main = voice;
    }

    public void Stop(int source)
    {
        if (_sources.TryGetValue(source, out var s)) s.StopAll();
    }

    public void Pause(int source)
    {
        if (!_sources.TryGetValue(source, out var s)) return;
        s.Main?.Pause();
        foreach (var (voice, _) in s.OneShots) voice.Pause();
    }

    public void Resume(int source)
    {
        if (!_sources.TryGetValue(source, out var s)) return;
        s.Main?.Resume();
        // Finished one-shots may still be listed; the voices resume only from a paused state, so
        // these stay silent.
        foreach (var (voice, _) in s.OneShots) voice.Resume();
    }

    public void SetVolume(int source, float volume)
    {
        if (!_sources.TryGetValue(source, out var s)) return;
        s.Volume = Math.Clamp(volume, 0f, 1f);
        if (s.Main is not null) s.Main.Volume = s.Volume;
        // Worked out from the stored scale, so muting loses nothing: scale 0.8 gives 0 at volume
        // 0, then 0.4 at 0.5.
        foreach (var (voice, scale) in s.OneShots) voice.Volume = Math.Clamp(s.Volume * scale, 0f, 1f);
    }

    public bool IsPlaying(int source)
    {
        if (!_sources.TryGetValue(source, out var s)) return false;
        // A paused voice does not count as playing.
        if (s.Main is { IsPlaying: true }) return true;
        foreach (var (voice, _) in s.OneShots)
            if (voice.IsPlaying) return true;
        return false;
    }
}
