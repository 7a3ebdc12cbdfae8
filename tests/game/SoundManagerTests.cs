using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class SoundManagerTests
{
    private static (GamePlay Play, SoundManager Sounds, EventManager Hub) Run()
    {
        var play = GamePlay.Start(SceneNames.Scene3);
        return (play, SoundManager.instance!, EventManager.instance!);
    }

    [Fact]
    public void Loading_the_launch_scene_again_leaves_one_of_each_manager_and_keeps_the_switches()
    {
        var (play, sounds, hub) = Run();
        hub.OnSoundOff.Invoke();

        play.ReloadLaunch();
        play.ReloadLaunch();

        Assert.Same(sounds, SoundManager.instance);
        Assert.Same(hub, EventManager.instance);
        Assert.Single(play.Engine.RootObjects, r => r.Name == "SoundManager");
        Assert.Single(play.Engine.RootObjects, r => r.Name == "EventManager");
        Assert.False(sounds.IsSoundOn);
        Assert.True(sounds.IsMusicOn);

        // The duplicates added no listeners of their own: one switch still flips the state once.
        hub.OnSoundOn.Invoke();
        Assert.True(sounds.IsSoundOn);
        Assert.Equal(1f, sounds.source!.Volume);
    }

    [Fact]
    public void With_sound_off_effects_play_unheard_and_the_star_burst_still_shows_then_sound_on_restores_full_volume()
    {
        var (play, sounds, hub) = Run();
        hub.OnSoundOff.Invoke();
        Assert.Equal(0f, sounds.source!.Volume);

        sounds.Play_StarParticle();
        sounds.Play_EggCrack();
        play.Game.Step();

        Assert.Single(play.Audio.Played("StarParticle"));
        Assert.Empty(play.Audio.PlayedAudible("StarParticle"));
        Assert.Empty(play.Audio.PlayedAudible("EggCrack"));
        var burst = Assert.Single(play.Engine.RootObjects, r => r.Name == "Stars");
        Assert.True(burst.ActiveInHierarchy);
        Assert.False(burst.IsPersistent);
        Assert.True(burst.GetComponent<ParticleEmitter>()!.ParticleCount > 0);

        hub.OnSoundOn.Invoke();
        Assert.Equal(1f, sounds.source.Volume);
        sounds.Play_BtnClick();
        Assert.Single(play.Audio.PlayedAudible("BtnClick"));

        play.Game.RunFor(3.9f);
        Assert.Contains(play.Engine.RootObjects, r => r.Name == "Stars");
        play.Game.RunFor(0.2f);   // four seconds after the burst
        Assert.DoesNotContain(play.Engine.RootObjects, r => r.Name == "Stars");
    }

    [Fact]
    public void Music_off_pauses_the_loop_and_music_on_resumes_it_from_there()
    {
        var (play, sounds, hub) = Run();
        play.Game.RunFor(2f);
        hub.OnMusicOff.Invoke();
        Assert.False(sounds.IsMusicOn);
        double pausedAt = play.Audio.PositionOf("Music")!.Value;
        Assert.True(pausedAt > 1.5);

        play.Game.RunFor(3f);
        Assert.Equal(pausedAt, play.Audio.PositionOf("Music")!.Value, 6);

        hub.OnMusicOn.Invoke();
        play.Game.RunFor(1f);
        Assert.Equal(pausedAt + 1.0, play.Audio.PositionOf("Music")!.Value, 1);
    }

    [Fact]
    public void A_new_run_starts_with_sound_and_music_on_whatever_the_last_run_chose()
    {
        var (_, _, hub) = Run();
        hub.OnSoundOff.Invoke();
        hub.OnMusicOff.Invoke();

        var (play, sounds, _) = Run();
        Assert.True(sounds.IsSoundOn);
        Assert.True(sounds.IsMusicOn);
        Assert.Equal(1f, sounds.source!.Volume);
        Assert.NotNull(play.Audio.PositionOf("Music"));
    }

    [Fact]
    public void Every_play_operation_plays_its_own_clip_once()
    {
        var (play, sounds, _) = Run();
        var operations = typeof(SoundManager).GetMethods().Where(m => m.Name.StartsWith("Play_")).ToList();
        Assert.Equal(18, operations.Count);
        foreach (var op in operations)
        {
            op.Invoke(sounds, null);
            Assert.Single(play.Audio.Played(op.Name["Play_".Length..]));
        }
    }

    /// <summary>The music's volume in each frame from now on, for <paramref name="seconds"/>, as (seconds since now, volume).</summary>
    private static List<(float At, float Volume)> MusicOver(GamePlay play, AudioSource music, float seconds)
    {
        var heard = new List<(float, float)> { (0f, music.Volume) };
        int frames = (int)Math.Round(seconds * 60f);
        for (int i = 1; i <= frames; i++)
        {
            play.Game.Step();
            heard.Add((i / 60f, music.Volume));
        }
        return heard;
    }

    private static float Db(float volume) => 20f * MathF.Log10(volume);

    private static float At(List<(float At, float Volume)> heard, float seconds) => heard[(int)Math.Round(seconds * 60f)].Volume;

    /// <summary>No frame moves the music by more than a small step: a ramp, never a jump that would click.</summary>
    private static void AssertGlides(List<(float At, float Volume)> heard, float mostDbPerFrame)
    {
        for (int i = 1; i < heard.Count; i++)
            Assert.True(MathF.Abs(Db(heard[i].Volume) - Db(heard[i - 1].Volume)) <= mostDbPerFrame,
                $"the music jumps from {heard[i - 1].Volume:0.000} to {heard[i].Volume:0.000} at {heard[i].At:0.000} s");
    }

    [Fact]
    public void Under_a_pour_the_music_glides_12_dB_down_in_0_05_s_stays_down_until_half_a_second_after_it_and_swells_back_over_1_s()
    {
        var (play, sounds, _) = Run();
        var music = sounds.MusicSource!.GetComponent<AudioSource>()!;
        Assert.Equal(1f, music.Volume);

        sounds.Play_SaltDroping();   // 5.8 s of sand
        var heard = MusicOver(play, music, 8f);

        // (seconds after the pour starts, the music's volume): 12 dB down is a quarter of its loudness.
        (float At, float Volume)[] expected =
        [
            (0f, 0.631f),               // already one frame's step (4 dB) down as the pour starts
            (1 / 60f, 0.398f),          // 8 dB
            (0.05f, 0.251f),            // 12 dB, and there it stays
            (1f, 0.251f), (5.75f, 0.251f),
            (5.8f + 0.45f, 0.251f),     // the pour has ended; the music waits in case another effect follows
            (5.8f + 0.5f + 0.5f, 0.501f),   // half way back up: 6 dB down
            (5.8f + 0.5f + 0.75f, 0.708f),  // 3 dB
            (5.8f + 0.5f + 1f, 1f),
            (8f, 1f),
        ];
        // Within a frame's step of the rise, 0.2 dB (the pour's last frame counts to the hold).
        foreach (var (at, volume) in expected)
            Assert.True(MathF.Abs(Db(At(heard, at)) - Db(volume)) <= 0.3f, $"at {at:0.000} s the music is at {At(heard, at):0.000}, not {volume:0.000}");
        AssertGlides(heard, 4.1f);
    }

    [Fact]
    public void Close_effects_keep_the_music_down_without_pumping_and_overlapping_ones_keep_it_down_until_the_longest_ends()
    {
        var (play, sounds, _) = Run();
        var music = sounds.MusicSource!.GetComponent<AudioSource>()!;

        // Clicks (0.12 s each) 0.6 s apart: the gaps between them are shorter than the hold.
        var heard = new List<(float At, float Volume)>();
        for (int click = 0; click < 4; click++)
        {
            sounds.Play_BtnClick();
            heard.AddRange(MusicOver(play, music, 0.6f).Select(h => (h.At + 0.6f * click, h.Volume)));
        }
        Assert.All(heard.Where(h => h.At >= 0.05f), h => Assert.InRange(h.Volume, 0.24f, 0.26f));

        play.Game.RunFor(2f);
        Assert.Equal(1f, music.Volume, 3);

        // The mixer runs 5 s; an egg cracks 1 s in and is over long before the mixer.
        sounds.Play_Blender();
        play.Game.RunFor(1f);
        sounds.Play_EggCrack();
        var under = MusicOver(play, music, 5.5f);
        Assert.All(under.Where(h => h.At <= 4.4f), h => Assert.InRange(h.Volume, 0.24f, 0.26f));
        Assert.InRange(At(under, 4f + 0.5f + 0.5f), 0.49f, 0.52f);   // half way back up
        AssertGlides(under, 4.1f);
    }

    [Fact]
    public void Switching_sound_off_while_the_music_is_down_lets_it_back_up_and_music_off_and_on_keeps_following_the_effects()
    {
        var (play, sounds, hub) = Run();
        var music = sounds.MusicSource!.GetComponent<AudioSource>()!;
        sounds.Play_MilkPoring();
        play.Game.RunFor(1f);
        Assert.Equal(0.251f, music.Volume, 2);

        hub.OnSoundOff.Invoke();
        play.Game.RunFor(1.6f);
        Assert.Equal(1f, music.Volume, 3);

        hub.OnSoundOn.Invoke();
        hub.OnMusicOff.Invoke();
        sounds.Play_OvenTimer();
        play.Game.RunFor(0.5f);
        hub.OnMusicOn.Invoke();
        play.Game.Step();
        Assert.True(music.IsPlaying);
        Assert.Equal(0.251f, music.Volume, 2);
    }

    [Fact]
    public void A_long_frame_such_as_a_stall_moves_the_music_by_no_more_than_a_thirtieth_of_a_seconds_glide()
    {
        var duck = new MusicDuck();
        duck.Step(0.3f, effectSounds: true);
        Assert.Equal(-8f, duck.LevelDb, 2);   // 12 dB a twentieth of a second: 8 dB in a thirtieth, not all 12 at once

        duck.Step(1f / 60, effectSounds: true);
        Assert.Equal(-12f, duck.LevelDb, 2);
        for (int frame = 0; frame < 30; frame++) duck.Step(1f / 60, effectSounds: false);   // the half second's hold
        Assert.Equal(-12f, duck.LevelDb, 2);
        duck.Step(0.3f, effectSounds: false);   // the swell, 12 dB a second, goes no quicker after a stall
        Assert.Equal(-11.6f, duck.LevelDb, 2);
    }

    [Fact]
    public void With_sound_off_the_music_does_not_make_room_for_unheard_effects()
    {
        var (play, sounds, hub) = Run();
        hub.OnSoundOff.Invoke();

        sounds.Play_SaltDroping();
        play.Game.Step(30);

        Assert.Equal(1f, sounds.MusicSource!.GetComponent<AudioSource>()!.Volume);
    }
}
