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
        Assert.Equal(17, operations.Count);
        foreach (var op in operations)
        {
            op.Invoke(sounds, null);
            Assert.Single(play.Audio.Played(op.Name["Play_".Length..]));
        }
    }

    [Fact]
    public void The_music_goes_about_4_dB_down_over_0_15_s_while_an_effect_plays_and_back_up_after_it()
    {
        var (play, sounds, _) = Run();
        var music = sounds.MusicSource!.GetComponent<AudioSource>()!;
        Assert.Equal(1f, music.Volume);

        sounds.Play_SaltDroping();
        play.Game.Step(5);
        Assert.Equal(1f - 0.37f * 5 / 9f, music.Volume, 3);   // 5 of the 9 frames of 0.15 s
        play.Game.Step(5);
        Assert.Equal(0.63f, music.Volume, 3);

        play.Game.Step(60 * 6);   // the 5.8 s pour has ended, and the music is back up
        Assert.Equal(1f, music.Volume, 3);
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
