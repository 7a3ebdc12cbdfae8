/*
 * Tests the recording backend directly, with no engine or component. Time is the _now field, which
 * the backend reads through a delegate, so assigning it moves the clock at once. Each test creates
 * a source, changes its state at chosen times and reads back positions and counts.
 */
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Audio;

/// <summary>The parts of the backend contract the source tests do not reach through a component.</summary>
public class RecordingAudioBackendTests
{
    private static readonly AudioClip Pop = new("Pop", "pop.wav", 1f);
    private static readonly AudioClip Theme = new("Theme", "theme.wav", 10f);

    private double _now;
    private readonly RecordingAudioBackend _audio;

    /// <summary>
    /// Set in the constructor because a field initializer cannot refer to the instance field _now.
    /// </summary>
    public RecordingAudioBackendTests() => _audio = new RecordingAudioBackend(() => _now);

    [Fact]
    public void A_one_shot_on_a_paused_source_waits_at_its_start_until_the_resume()
    {
        int source = _audio.CreateSource();
        _audio.Pause(source);
        _audio.PlayOneShot(source, Pop, 1f);

        // Five seconds pass while paused and the position stays 0; after the resume at 5 it counts
        // from there, giving 0.5 at 5.5.
        _now = 5;
        Assert.Equal(0.0, _audio.PositionOf("Pop"));
        _audio.Resume(source);
        _now = 5.5;

        Assert.Equal(0.5, _audio.PositionOf("Pop"));
        Assert.Equal(1, _audio.Sounding("Pop"));
    }

    [Fact]
    public void Play_on_a_paused_source_restarts_its_clip_and_releases_the_held_one_shots()
    {
        int source = _audio.CreateSource();
        _audio.Play(source, Theme, loop: true);
        _audio.PlayOneShot(source, Pop, 1f);
        _now = 0.25;
        _audio.Pause(source);

        _now = 3;
        _audio.Play(source, Theme, loop: true);
        _now = 3.5;

        Assert.True(_audio.IsPlaying(source));
        // Theme starts again at 3, so it stands at 0.5. Pop was held at 0.25 and goes on from
        // there, reaching 0.75.
        Assert.Equal(0.5, _audio.PositionOf("Theme"));
        Assert.Equal(0.75, _audio.PositionOf("Pop"));
    }

    [Fact]
    public void Stop_ends_everything_on_the_source_and_a_destroyed_source_cannot_be_used()
    {
        int source = _audio.CreateSource();
        _audio.Play(source, Theme, loop: false);
        _audio.PlayOneShot(source, Pop, 1f);
        _audio.Pause(source);

        _audio.Stop(source);
        Assert.False(_audio.IsPlaying(source));
        // A null position means that nothing is left, unlike a paused sound, which keeps its
        // position.
        Assert.Null(_audio.PositionOf("Theme"));
        Assert.Null(_audio.PositionOf("Pop"));

        _audio.DestroySource(source);
        Assert.Throws<InvalidOperationException>(() => _audio.PlayOneShot(source, Pop, 1f));
    }
}
