/*
 * Tests AudioSource components on a real engine whose audio backend only records what it is told.
 * MakeSource creates an object with a source and runs one frame so that its start hook has passed;
 * the test then calls the component and advances time with Run. The backend reads the engine's
 * unscaled time, so positions and overlaps follow from the frames ticked and not from real time.
 * The assertions read the backend's record as well as the component's own state.
 */
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Audio;

public class AudioSourceTests
{
    // Quarter-second frames keep the clock exact, so positions compare without rounding slack.
    private const double Frame = 0.25;

    private static readonly AudioClip Pop = new("Pop", "pop.wav", 1f);
    private static readonly AudioClip Bite = new("Bite", "bite.wav", 2f);
    private static readonly AudioClip Theme = new("Theme", "theme.wav", 10f);

    private readonly RecordingAudioBackend _audio = new();
    private readonly Engine _engine;

    public AudioSourceTests()
    {
        _engine = new Engine(new EngineServices { Audio = _audio, Log = new RecordingLog() });
        // The clock is set afterwards because the engine needs the backend to be built and the
        // backend needs the engine's time.
        _audio.Now = () => _engine.Time.UnscaledTime;
    }

    private void Run(double seconds)
    {
        // Advances in whole frames and rounds up: 0.5 s is two ticks, and a single Frame is one.
        for (double t = 0; t < seconds; t += Frame) _engine.Tick(FrameInput.NoTouch(1500, 1000), Frame);
    }

    private AudioSource MakeSource(string name = "Sound", AudioClip? clip = null, bool loop = false, bool playOnStart = false)
    {
        var source = _engine.CreateObject(name).AddComponent<AudioSource>();
        // The values are set before the first tick, because the start hook reads PlayOnStart and
        // the clip in that frame.
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnStart = playOnStart;
        Run(Frame);
        return source;
    }

    [Fact]
    public void One_shots_on_one_source_overlap_and_each_ends_with_its_clip()
    {
        var source = MakeSource();

        source.PlayOneShot(Pop);
        Run(0.5);
        source.PlayOneShot(Pop);
        // Pop lasts 1 s. Here the two plays are 0.75 s and 0.25 s old, so both sound; 0.5 s later
        // they are 1.25 s and 0.75 s old and one is left; another 0.5 s ends the second.
        Run(0.25);

        var played = _audio.Played("Pop");
        Assert.Equal(2, played.Count);
        Assert.Equal(played[0].Source, played[1].Source);
        Assert.Equal(0.5, played[1].Time - played[0].Time);
        Assert.Equal(2, _audio.Sounding("Pop"));

        Run(0.5);
        Assert.Equal(1, _audio.Sounding("Pop"));
        Assert.True(source.IsPlaying);

        Run(0.5);
        Assert.Equal(0, _audio.Sounding("Pop"));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_zero_silences_what_plays_and_later_one_shots_without_stopping_them()
    {
        var source = MakeSource();
        source.PlayOneShot(Bite);
        Run(0.5);

        source.Volume = 0f;
        // Sounding counts what is running at whatever volume, Audible only what can be heard. A
        // muted sound keeps running, so it can come back in the middle.
        Assert.Equal(0, _audio.Audible("Bite"));
        Assert.Equal(1, _audio.Sounding("Bite"));
        Assert.True(source.IsPlaying);

        source.PlayOneShot(Bite);
        Assert.Equal(0f, _audio.History[^1].Volume);
        // Only the first Bite started with a volume above zero. The second is recorded at 0, yet
        // both become audible below, as the volume applies to sounds already running.
        Assert.Single(_audio.PlayedAudible("Bite"));

        source.Volume = 1f;
        Assert.Equal(2, _audio.Audible("Bite"));
    }

    [Fact]
    public void A_one_shot_plays_at_the_source_volume_times_its_own_scale()
    {
        var source = MakeSource();
        source.Volume = 0.5f;

        source.PlayOneShot(Pop, 0.5f);

        Assert.Equal(0.25f, Assert.Single(_audio.Played("Pop")).Volume);
    }

    [Fact]
    public void Pause_holds_the_music_where_it_is_and_resume_continues_from_there()
    {
        var music = MakeSource("Music", Theme, loop: true, playOnStart: true);
        Run(2);
        // The music began in the frame that MakeSource ran, at that frame's time, so exactly 2 s
        // have been played.
        Assert.Equal(2.0, _audio.PositionOf("Theme"));

        music.Pause();
        Run(3);
        Assert.True(music.IsPaused);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, _audio.Sounding("Theme"));
        Assert.Equal(2.0, _audio.PositionOf("Theme"));

        music.UnPause();
        Run(1);
        Assert.True(music.IsPlaying);
        Assert.Equal(3.0, _audio.PositionOf("Theme"));

        // From 3 s, 8 more make 11, which wraps round the 10 s clip to 1. The single recorded play
        // shows that neither the resume nor the loop counts as a new start.
        Run(8);
        Assert.Equal(1.0, _audio.PositionOf("Theme"));
        Assert.Single(_audio.Played("Theme"));
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Play_on_start_begins_the_clip_at_the_objects_start_hook(bool playOnStart, bool withClip, int expectedPlays)
    {
        var source = _engine.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = withClip ? Theme : null;
        source.Loop = true;
        source.PlayOnStart = playOnStart;
        Assert.Empty(_audio.History);

        Run(Frame);

        var played = _audio.Played("Theme");
        Assert.Equal(expectedPlays, played.Count);
        if (expectedPlays == 1)
        {
            Assert.Equal(_engine.Time.UnscaledTime, played[0].Time);
            // 12 s is longer than the 10 s clip, so the music can still be sounding only because
            // it loops.
            Run(12);
            Assert.Equal(1, _audio.Sounding("Theme"));
        }
    }

    [Fact]
    public void Destroying_the_object_frees_its_source_and_a_late_call_makes_no_new_one()
    {
        var source = MakeSource(clip: Theme, loop: true, playOnStart: true);
        Assert.Equal(1, _audio.SourceCount);

        source.GameObject.Destroy();
        // Calls the dead source twice, before the next frame and after it, since neither moment
        // may create a backend source again.
        source.PlayOneShot(Pop);
        Run(Frame);
        source.PlayOneShot(Pop);
        source.Pause();

        Assert.Equal(0, _audio.SourceCount);
        Assert.Equal(0, _audio.Sounding("Theme"));
        Assert.Empty(_audio.Played("Pop"));
    }

    [Fact]
    public void A_persistent_source_plays_on_through_a_scene_load_while_scene_sources_are_freed()
    {
        var music = MakeSource("Music", Theme, loop: true, playOnStart: true);
        music.GameObject.DontDestroyOnLoad();
        MakeSource("Effects").PlayOneShot(Bite);
        Run(1);
        Assert.Equal(2, _audio.SourceCount);

        _engine.SceneSource = new EmptyScenes();
        _engine.LoadSceneNow("Next");
        Run(1);

        // Two sources become one: the effects' source goes with its scene, while the music keeps
        // its source and is not started a second time.
        Assert.Equal(1, _audio.SourceCount);
        Assert.Equal(0, _audio.Sounding("Bite"));
        Assert.True(music.IsPlaying);
        Assert.Single(_audio.Played("Theme"));
    }

    [Fact]
    public void A_clone_gets_its_own_source_and_not_the_originals_pause()
    {
        var original = MakeSource("Music", Theme, loop: true);
        original.Volume = 0.5f;
        original.Play();
        original.Pause();

        var copy = original.GameObject.Clone().GetComponent<AudioSource>()!;
        // Gives the copy its own first frame. It stays silent, as PlayOnStart is false and the
        // original's playing and paused state is not carried over, though clip and volume are.
        Run(Frame);
        Assert.False(copy.IsPaused);
        Assert.False(copy.IsPlaying);

        copy.Play();
        Assert.True(copy.IsPlaying);
        Assert.False(original.IsPlaying);
        Assert.Equal(0.5f, _audio.History[^1].Volume);
        var played = _audio.Played("Theme");
        Assert.Equal(2, played.Count);
        Assert.NotEqual(played[0].Source, played[1].Source);
    }

    private sealed class EmptyScenes : ISceneSource
    {
        /// <summary>
        /// Reports success without creating anything, so whatever exists after the load has
        /// survived it.
        /// </summary>
        public bool TryBuild(string sceneName, Engine engine, out string? error)
        {
            error = null;
            return true;
        }
    }
}
