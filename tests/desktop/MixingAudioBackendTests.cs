/*
 * Checks how MixingAudioBackend spreads the calls made on a source over the separate voices that
 * sound on it: one main clip and any number of one-shots. The backend gets its voices from
 * FakeDevice, which keeps each FakeVoice it hands out, so a test calls the backend and then reads
 * the state, volume and disposal left on the voices. No sound device is needed, and a clip runs
 * out only when a test calls End.
 */
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Tests;

public class MixingAudioBackendTests
{
    private sealed class FakeVoice(string clip) : IVoice
    {
        public string Clip { get; } = clip;
        /// <summary>
        /// Starts at -1, a value no test expects, so a voice whose volume was never set cannot pass
        /// for one that was.
        /// </summary>
        public float Volume { get; set; } = -1f;
        public bool IsLooped { get; set; }
        public string State { get; private set; } = "new";
        public bool Disposed { get; private set; }
        public bool IsPlaying => State == "playing";
        public bool IsFinished => State is "stopped" or "ended";
        public void Play() => State = "playing";
        /// <summary>
        /// Pause and Resume act only from the state they follow, so resuming a stopped or ended
        /// voice does not bring it back to life.
        /// </summary>
        public void Pause() { if (State == "playing") State = "paused"; }
        public void Resume() { if (State == "paused") State = "playing"; }
        public void Stop() => State = "stopped";
        /// <summary>
        /// Stands for a clip running out by itself; the backend gets no call and can learn of it
        /// only through IsPlaying or IsFinished.
        /// </summary>
        public void End() => State = "ended";
        public void Dispose() => Disposed = true;
    }

    private sealed class FakeDevice : IVoiceFactory
    {
        /// <summary>
        /// In order of creation: the tests find a voice by its index, so the order of their Play
        /// and PlayOneShot calls matters.
        /// </summary>
        public readonly List<FakeVoice> Voices = new();
        public IVoice? Create(AudioClip clip)
        {
            // Returns before the list is touched, so a clip that cannot play leaves no voice
            // behind.
            if (clip.Name == "broken") return null;
            var v = new FakeVoice(clip.Name);
            Voices.Add(v);
            return v;
        }
    }

    private static readonly AudioClip Pop = new("pop", "pop.wav", 0.2f);
    private static readonly AudioClip Music = new("music", "music.wav", 30f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so voices and sources do not carry
    /// over.
    /// </summary>
    private readonly FakeDevice _device = new();
    private readonly MixingAudioBackend _audio;

    public MixingAudioBackendTests() => _audio = new MixingAudioBackend(_device);

    [Fact]
    public void OneShotsMixOverTheMainClipAndEachOther()
    {
        int s = _audio.CreateSource();
        _audio.Play(s, Music, loop: true);
        _audio.PlayOneShot(s, Pop, 1f);
        _audio.PlayOneShot(s, Pop, 0.5f);

        Assert.Equal(3, _device.Voices.Count);
        Assert.All(_device.Voices, v => Assert.True(v.IsPlaying));
        Assert.True(_device.Voices[0].IsLooped);
        Assert.False(_device.Voices[1].IsLooped);
    }

    [Fact]
    public void TheSourcesVolumeReachesWhatAlreadyPlaysOnIt()
    {
        int s = _audio.CreateSource();
        int other = _audio.CreateSource();
        _audio.Play(s, Music, loop: true);
        _audio.PlayOneShot(s, Pop, 0.5f);
        _audio.PlayOneShot(other, Pop, 1f);

        _audio.SetVolume(s, 0.4f);

        Assert.Equal(0.4f, _device.Voices[0].Volume, 5);
        // The shot's own 0.5 times the source's 0.4 gives 0.2, while the voice on the other source
        // keeps its 1.
        Assert.Equal(0.2f, _device.Voices[1].Volume, 5);
        Assert.Equal(1f, _device.Voices[2].Volume, 5);
        // A shot started after the change must take the source's volume too: 1 x 0.4.
        _audio.PlayOneShot(s, Pop, 1f);
        Assert.Equal(0.4f, _device.Voices[3].Volume, 5);
    }

    [Fact]
    public void PauseHoldsEverythingOnTheSourceAndResumeGoesOnFromThere()
    {
        int s = _audio.CreateSource();
        int other = _audio.CreateSource();
        _audio.Play(s, Music, loop: true);
        _audio.PlayOneShot(s, Pop, 1f);
        _audio.Play(other, Music, loop: true);

        _audio.Pause(s);

        Assert.Equal(["paused", "paused", "playing"], _device.Voices.Select(v => v.State));
        Assert.False(_audio.IsPlaying(s));
        Assert.True(_audio.IsPlaying(other));

        _audio.Resume(s);

        Assert.All(_device.Voices, v => Assert.Equal("playing", v.State));
        // Still three voices: resuming continues the paused ones and does not create new ones.
        Assert.Equal(3, _device.Voices.Count);
    }

    [Fact]
    public void PlayReplacesTheMainClipButLeavesOneShotsRinging()
    {
        int s = _audio.CreateSource();
        _audio.Play(s, Music, loop: true);
        _audio.PlayOneShot(s, Pop, 1f);

        _audio.Play(s, Pop, loop: false);

        // Voice 0 is the replaced music, voice 1 the shot that rings on, voice 2 the new main
        // clip.
        Assert.Equal("stopped", _device.Voices[0].State);
        Assert.True(_device.Voices[0].Disposed);
        Assert.Equal("playing", _device.Voices[1].State);
        Assert.Equal("playing", _device.Voices[2].State);
    }

    [Fact]
    public void StopAndDestroyEndEveryVoiceOfTheSource()
    {
        int s = _audio.CreateSource();
        int t = _audio.CreateSource();
        _audio.Play(s, Music, loop: true);
        _audio.PlayOneShot(s, Pop, 1f);
        _audio.PlayOneShot(t, Pop, 1f);

        _audio.Stop(s);
        Assert.False(_audio.IsPlaying(s));
        Assert.True(_device.Voices.Take(2).All(v => v.State == "stopped" && v.Disposed));

        _audio.DestroySource(t);
        Assert.True(_device.Voices[2].Disposed);
        // Playing on a destroyed source is ignored without an exception, and the device is not
        // asked for a fourth voice.
        _audio.PlayOneShot(t, Pop, 1f);
        Assert.Equal(3, _device.Voices.Count);
    }

    [Fact]
    public void FinishedOneShotsAreLetGo()
    {
        int s = _audio.CreateSource();
        _audio.PlayOneShot(s, Pop, 1f);
        _device.Voices[0].End();

        Assert.False(_audio.IsPlaying(s));
        _audio.PlayOneShot(s, Pop, 1f);

        // The ended voice must be disposed by the time the next shot has started; whether
        // IsPlaying or PlayOneShot does it is left open.
        Assert.True(_device.Voices[0].Disposed);
        Assert.False(_device.Voices[1].Disposed);
    }

    [Fact]
    public void AClipThatCannotPlayIsSkipped()
    {
        int s = _audio.CreateSource();

        _audio.PlayOneShot(s, new AudioClip("broken", "x.wav", 1f), 1f);
        _audio.Play(s, new AudioClip("broken", "x.wav", 1f), loop: true);

        Assert.False(_audio.IsPlaying(s));
        Assert.Empty(_device.Voices);
    }
}
