using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class MainMenueTests
{
    private const string Sound = "Canvas/Switches/btnSound", Music = "Canvas/Switches/btnMusic", Setting = "Canvas/btnSetting";

    /// <summary>The menu of a run whose privacy notice was accepted before, so nothing covers it.</summary>
    private static (GamePlay Play, MainMenue Menu) Open()
    {
        var play = GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1));
        return (play, play.Find("Controller").GetComponent<MainMenue>()!);
    }

    /// <summary>Loads the menu again, as the way back from the cake choice or the last step does, and lets it start.</summary>
    private static MainMenue Reopen(GamePlay play)
    {
        play.Engine.LoadScene(SceneNames.MainMenu);
        play.Game.Step(2);
        return play.Find("Controller").GetComponent<MainMenue>()!;
    }

    private static float Y(GamePlay play, string path) => play.LocalPos(path).Y;

    private static bool SettingEnabled(GamePlay play) => play.Game.Find<Button>(Setting).Interactable;

    private static string Shown(GamePlay play, string path) => play.Game.Find<Image>(path).ShownSprite!.Name;

    [Fact]
    public void The_menu_keeps_the_screen_awake_and_the_mascot_title_and_Play_button_move_as_they_should()
    {
        var (play, _) = Open();
        Assert.True(play.KeepAwake.KeepScreenOn);
        Assert.Contains(true, play.KeepAwake.Requests);

        // Values as the scene gives them, read before the first frame of the tweens.
        float walkFrom = play.LocalPos("Canvas/Character").X;
        var title = play.Find("Canvas/Title").Transform;
        float tiltFrom = Tilt(title);
        float playFrom = play.Find("Canvas/btnPlay").Transform.LocalScale.X;
        Assert.True(title.LocalScale.X < 0.05f, "the title starts small, to pop in");

        play.Game.RunFor(0.3f);
        Assert.Equal(Mid(tiltFrom, 2f, 0.75f), Tilt(title), 2);   // linear, to 2 degrees in 0.4 s
        Assert.Equal(Mid(playFrom, 1f, 0.6f), play.Find("Canvas/btnPlay").Transform.LocalScale.X, 3);   // linear, to 1 in 0.5 s

        play.Game.RunFor(0.4f);   // 0.7 s: both on their way back
        Assert.Equal(Mid(tiltFrom, 2f, 0.25f), Tilt(title), 2);
        Assert.Equal(Mid(playFrom, 1f, 0.6f), play.Find("Canvas/btnPlay").Transform.LocalScale.X, 3);
        Assert.True(title.LocalScale.X < 0.05f, "the title waits a second before it pops in");

        play.Game.RunFor(0.45f);   // 1.15 s: half-way through the 0.3 s pop-in, OutBack overshoots
        Assert.Equal(Mid(0f, 1f, 1.087698f), title.LocalScale.X, 2);
        play.Game.RunFor(0.2f);
        Assert.Equal(1f, title.LocalScale.X, 4);

        play.Game.RunFor(1.15f);   // 2.5 s: half-way along the 5 s walk to -208, at a constant pace
        Assert.Equal(Mid(walkFrom, -208f, 0.5f), play.LocalPos("Canvas/Character").X, 1);
        play.Game.RunFor(2.5f);
        Assert.Equal(-208f, play.LocalPos("Canvas/Character").X, 1);
        play.Game.RunFor(2.5f);
        Assert.Equal(Mid(walkFrom, -208f, 0.5f), play.LocalPos("Canvas/Character").X, 1);   // and back again
        Assert.Equal(1f, title.LocalScale.X, 4);
    }

    private static float Mid(float from, float to, float fraction) => from + (to - from) * fraction;

    /// <summary>The z angle in (-180, 180], so a tilt either side of upright compares as it reads.</summary>
    private static float Tilt(Transform t) => t.LocalAngleZ > 180f ? t.LocalAngleZ - 360f : t.LocalAngleZ;

    [Fact]
    public void Play_clicks_and_goes_to_the_cake_choice_through_the_loading_screen()
    {
        var (play, _) = Open();
        play.Click("Canvas/btnPlay");
        Assert.Equal(1, play.Plays("BtnClick"));
        Assert.Equal(SceneNames.Selection, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, play.Game.ActiveScene);

        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Selection, 3.5f);
    }

    [Theory]
    [InlineData("btnMoreGame", "https://littlebaker.example.org/games", 1, 3)]
    [InlineData("btnRateus", "https://littlebaker.example.org/app", 0, 2)]
    public void A_store_button_asks_a_grown_up_then_opens_its_page_with_its_click_before_or_after_it(
        string button, string page, int clicksAtThePress, int clicksBeforeThePage)
    {
        var (play, _) = Open();
        int clicksAtOpen = -1;
        play.Links.Opening = _ => clicksAtOpen = play.Plays("BtnClick");

        play.Click("Canvas/" + button);
        Assert.True(GrownUp.GateShows(play));
        Assert.Empty(play.Links.Opened);
        Assert.Equal(clicksAtThePress, play.Plays("BtnClick"));

        GrownUp.Pass(play);   // two keys, a click each
        Assert.Equal(new[] { page }, play.Links.Opened);
        Assert.Equal(clicksBeforeThePage, clicksAtOpen);
        Assert.Equal(3, play.Plays("BtnClick"));
        play.Game.Step();
        Assert.Equal(SceneNames.MainMenu, play.Game.ActiveScene);
        Assert.False(GrownUp.GateShows(play));
    }

    [Fact]
    public void The_privacy_button_asks_a_grown_up_then_shows_the_policy_in_the_game_without_a_sound_of_its_own()
    {
        var (play, _) = Open();
        play.Click("Canvas/btnPrivacy");
        Assert.Equal(0, play.Plays("BtnClick"));
        GrownUp.Pass(play);
        Assert.True(play.Find("Canvas/PolicyPage/Window").ActiveInHierarchy);
        Assert.Empty(play.Links.Opened);
        Assert.Equal(2, play.Plays("BtnClick"));   // the gate's two keys
    }

    [Theory]
    [InlineData("btnplay")]
    [InlineData("btnPlay ")]
    [InlineData("")]
    [InlineData("btnSetting")]
    [InlineData("btnHome")]
    [InlineData("btnPrivacy")]
    public void Any_other_name_does_nothing_not_even_a_sound(string name)
    {
        var (play, menu) = Open();
        menu.Btn_Click(name);
        play.Game.Step(2);
        Assert.Equal(0, play.Plays("BtnClick"));
        Assert.Empty(play.Links.Opened);
        Assert.Null(Loading.SceneName);
        Assert.Equal(SceneNames.MainMenu, play.Game.ActiveScene);
    }

    [Fact]
    public void The_settings_button_folds_music_out_first_then_sound_and_takes_no_press_for_half_a_second()
    {
        var (play, _) = Open();
        Assert.Equal(-269f, Y(play, Music), 3);
        Assert.Equal(-269f, Y(play, Sound), 3);

        play.Click(Setting);
        Assert.Equal(1, play.Plays("BtnClick"));
        Assert.False(SettingEnabled(play));

        play.Game.RunFor(0.15f);   // music: OutBack to -143 in 0.3 s, past its place at half time
        Assert.Equal(-269f + 126f * 1.087698f, Y(play, Music), 1);
        Assert.Equal(-269f, Y(play, Sound), 3);

        play.Click(Setting);   // a press and a release, at 0.167 and 0.183 s: the button takes no press during the fold
        Assert.Equal(1, play.Plays("BtnClick"));

        play.Game.Step(13);   // 0.4 s: music is out, sound half-way (OutBack to -204 in 0.2 s)
        Assert.Equal(-143f, Y(play, Music), 3);
        Assert.Equal(-269f + 65f * 1.087698f, Y(play, Sound), 0);
        play.Game.RunFor(0.05f);
        Assert.False(SettingEnabled(play));

        play.Game.RunFor(0.1f);   // 0.55 s
        Assert.True(SettingEnabled(play));
        Assert.Equal(-143f, Y(play, Music), 3);
        Assert.Equal(-204f, Y(play, Sound), 3);
    }

    [Fact]
    public void Folding_in_moves_sound_first_then_music_back_behind_the_settings_button()
    {
        var (play, _) = Open();
        play.Click(Setting);
        play.Game.RunFor(0.6f);

        play.Click(Setting);
        Assert.Equal(2, play.Plays("BtnClick"));
        Assert.False(SettingEnabled(play));

        play.Game.RunFor(0.1f);   // sound: InBack to -269 in 0.2 s, first a little up
        Assert.Equal(-204f - 65f * -0.087698f, Y(play, Sound), 0);
        Assert.Equal(-143f, Y(play, Music), 3);

        play.Game.RunFor(0.25f);   // 0.35 s: sound is in, music half-way (InBack in 0.3 s)
        Assert.Equal(-269f, Y(play, Sound), 3);
        Assert.Equal(-143f - 126f * -0.087698f, Y(play, Music), 0);
        play.Game.RunFor(0.1f);
        Assert.False(SettingEnabled(play));

        play.Game.RunFor(0.1f);   // 0.55 s
        Assert.True(SettingEnabled(play));
        Assert.Equal(-269f, Y(play, Sound), 3);
        Assert.Equal(-269f, Y(play, Music), 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_switches_show_the_real_state_when_the_menu_opens_and_a_press_turns_it_over(bool soundOn, bool musicOn)
    {
        var (play, _) = Open();
        var sounds = SoundManager.instance!;
        if (!soundOn) EventManager.instance!.OnSoundOff.Invoke();
        if (!musicOn) EventManager.instance!.OnMusicOff.Invoke();
        Reopen(play);

        Assert.Equal(soundOn ? "btn_sound_on" : "btn_sound_off", Shown(play, Sound));
        Assert.Equal(musicOn ? "btn_music_on" : "btn_music_off", Shown(play, Music));

        play.Click(Setting);
        play.Game.RunFor(0.6f);
        play.Click(Sound);
        Assert.Equal(!soundOn, sounds.IsSoundOn);
        Assert.Equal(soundOn ? 0f : 1f, sounds.source!.Volume);
        Assert.Equal(soundOn ? "btn_sound_off" : "btn_sound_on", Shown(play, Sound));

        play.Click(Music);
        Assert.Equal(!musicOn, sounds.IsMusicOn);
        Assert.Equal(musicOn, sounds.MusicSource!.GetComponent<AudioSource>()!.IsPaused);
        Assert.Equal(musicOn ? "btn_music_off" : "btn_music_on", Shown(play, Music));

        // Every press clicks; the press that turns sound off is still heard (its click comes first), the one that turns it on is not.
        Assert.Equal(3, play.Plays("BtnClick"));
        Assert.Equal(soundOn ? 2 : 1, play.Audio.PlayedAudible("BtnClick").Count);
    }

    [Fact]
    public void The_switches_stay_as_they_were_across_menu_visits_and_the_fold_starts_folded_in()
    {
        var (play, _) = Open();
        play.Click(Setting);
        play.Game.RunFor(0.6f);
        play.Click(Sound);
        Reopen(play);

        Assert.False(SoundManager.instance!.IsSoundOn);
        Assert.Equal("btn_sound_off", Shown(play, Sound));
        Assert.Equal(-269f, Y(play, Sound), 3);
        Assert.True(SettingEnabled(play));

        play.Click(Setting);   // a new visit starts folded in: this press folds out
        play.Game.RunFor(0.6f);
        Assert.Equal(-204f, Y(play, Sound), 3);
        play.Click(Sound);
        Assert.True(SoundManager.instance.IsSoundOn);
    }
}
