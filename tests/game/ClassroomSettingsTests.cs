/*
 * Starts the main menu over settings laid in layers and checks what the game shows and what
 * reaches the player's own store. Menu builds the layers: computer defaults, locked values, values
 * for this run, and the player's store beneath them. Tests act through the game and then read the
 * player's store directly, which shows whether a value was merely in force or really saved.
 * SoundManager.instance is static and is replaced or reset by each start, so it is read after Menu
 * returns.
 */
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>What the computer's settings for every user (a classroom's) and this run's switches do in the game.</summary>
public class ClassroomSettingsTests
{
    private const string Panel = "Canvas/ParentsCorner/Window/Panel";

    /// <summary>
    /// A key given twice throws, so a test cannot state two values for one layer by accident.
    /// </summary>
    private static Dictionary<string, int> Values(params (string Key, int Value)[] values) => values.ToDictionary(v => v.Key, v => v.Value);

    /// <summary>
    /// Returns the bare player store beside the game. Asking the game's settings instead would give
    /// the layered answer and hide whether anything was written.
    /// </summary>
    private static (GamePlay Play, MemorySettingsStore Player) Menu((string, int)[]? locked = null, (string, int)[]? run = null,
        (string, int)[]? defaults = null, (string, int)[]? player = null)
    {
        var stored = new MemorySettingsStore();
        stored.SetInt("IS_PRIVACY_SHOW", 1);
        foreach (var (key, value) in player ?? []) stored.SetInt(key, value);
        // The presets take defaults, then locked, then run, which is not the order of Menu's own
        // parameters.
        var seen = new PresetSettingsStore(stored, new SettingsPresets(Values(defaults ?? []), Values(locked ?? []), Values(run ?? [])));
        return (GamePlay.Start(SceneNames.MainMenu, settings: seen), stored);
    }

    private static void OpenCorner(GamePlay play)
    {
        play.Click("Canvas/btnSetting");
        play.Game.RunFor(0.6f);
        play.Click("Canvas/Switches/btnParents");
        GrownUp.Pass(play);
    }

    [Fact]
    public void A_locked_kiosk_shows_its_switch_on_faded_with_a_padlock_and_a_press_changes_nothing()
    {
        var (play, player) = Menu(locked: [("KIOSK_MODE", 1)]);
        // The lock works from launch, before the corner has been opened.
        Assert.True(play.Engine.Window.KeepFullScreen);
        OpenCorner(play);

        var kiosk = play.Game.Find<Image>(Panel + "/Kiosk/Switch");
        Assert.Equal("switch_on", kiosk.Sprite!.Name);
        Assert.Equal(0.45f, kiosk.Color.A, 3);
        Assert.True(play.Find(Panel + "/Kiosk/Lock").ActiveSelf);
        Assert.Equal("Set by your school or administrator", play.Game.Find<Label>(Panel + "/Kiosk/Line").Text);
        // The rows that are not fixed are as ever.
        Assert.False(play.Find(Panel + "/TapToPlace/Lock").ActiveSelf);
        Assert.Equal(1f, play.Game.Find<Image>(Panel + "/TapToPlace/Switch").Color.A, 3);

        // Counted before the press, because opening the corner has made click sounds of its own.
        int clicks = play.Plays("BtnClick");
        play.Click(Panel + "/Kiosk");
        play.Game.RunFor(0.5f);
        Assert.Equal("switch_on", kiosk.Sprite!.Name);
        Assert.True(play.Engine.Window.KeepFullScreen);
        // The locked value must not leak into the player's store, where it would outlive the lock.
        Assert.False(player.HasKey("KIOSK_MODE"));
        Assert.Equal(clicks, play.Plays("BtnClick"));
        Assert.Equal(236f, play.LocalPos(Panel + "/Kiosk/Lock").X, 2);   // the padlock nodded, and is back in its place beside the switch
    }

    [Fact]
    public void A_locked_tap_to_place_off_stays_off_however_often_it_is_pressed()
    {
        var (play, player) = Menu(locked: [("TAP_TO_PLACE", 0)], player: [("TAP_TO_PLACE", 1)]);
        OpenCorner(play);
        Assert.Equal("switch_off", play.Game.Find<Image>(Panel + "/TapToPlace/Switch").Sprite!.Name);
        Assert.True(play.Find(Panel + "/TapToPlace/Lock").ActiveSelf);

        play.Click(Panel + "/TapToPlace");
        play.Click(Panel + "/TapToPlace");
        Assert.Equal("switch_off", play.Game.Find<Image>(Panel + "/TapToPlace/Switch").Sprite!.Name);
        // The player's own 1 is neither used nor overwritten while the lock holds 0.
        Assert.Equal(1, player.GetInt("TAP_TO_PLACE"));
    }

    /// <summary>
    /// A value for this run differs from a lock: it wins at the start, shows no padlock, and gives
    /// way to a press, which is then saved.
    /// </summary>
    [Fact]
    public void This_runs_kiosk_switch_is_on_in_the_corner_and_a_parent_can_still_switch_it_off()
    {
        var (play, player) = Menu(run: [("KIOSK_MODE", 1)]);
        Assert.True(play.Engine.Window.KeepFullScreen);
        OpenCorner(play);
        Assert.Equal("switch_on", play.Game.Find<Image>(Panel + "/Kiosk/Switch").Sprite!.Name);
        Assert.False(play.Find(Panel + "/Kiosk/Lock").ActiveSelf);

        play.Click(Panel + "/Kiosk");
        Assert.False(play.Engine.Window.KeepFullScreen);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, player.GetInt("KIOSK_MODE", -1));
    }

    [Theory]
    [InlineData(0, 0, false, false)]   // --mute
    [InlineData(1, 0, true, false)]    // --no-music
    public void Muted_for_the_run_sound_and_music_start_off_while_nothing_is_kept(int sound, int music, bool soundOn, bool musicOn)
    {
        // The player has both on, so anything silent here comes from the run's values alone.
        var (play, player) = Menu(run: [("SOUND_ON", sound), ("MUSIC_ON", music)], player: [("SOUND_ON", 1), ("MUSIC_ON", 1)]);
        var sounds = SoundManager.instance!;
        Assert.Equal((soundOn, musicOn), (sounds.IsSoundOn, sounds.IsMusicOn));
        Assert.Equal(soundOn ? 1f : 0f, sounds.source!.Volume);
        play.Game.RunFor(1f);
        // Music that is off must not advance: after a second its position is still 0.
        if (!musicOn) Assert.Equal(0.0, play.Audio.PositionOf("Music")!.Value, 6);
        Assert.Equal((1, 1), (player.GetInt("SOUND_ON"), player.GetInt("MUSIC_ON")));
    }

    /// <summary>
    /// Three starts in turn: the default alone turns music off; the player's kept choice beats it;
    /// and with KEEP_SOUND at 0 the player's old zeros are ignored.
    /// </summary>
    [Fact]
    public void The_computers_default_of_music_off_gives_way_to_the_players_kept_music()
    {
        var (_, _) = Menu(defaults: [("MUSIC_ON", 0)]);
        Assert.False(SoundManager.instance!.IsMusicOn);

        var (_, _) = Menu(defaults: [("MUSIC_ON", 0)], player: [("KEEP_SOUND", 1), ("MUSIC_ON", 1)]);
        Assert.True(SoundManager.instance!.IsMusicOn);

        // What a player kept once, while sound settings are no longer kept, is not a choice any more: on.
        var (_, _) = Menu(player: [("KEEP_SOUND", 0), ("MUSIC_ON", 0), ("SOUND_ON", 0)]);
        Assert.True(SoundManager.instance!.IsMusicOn && SoundManager.instance!.IsSoundOn);
    }

    [Fact]
    public void A_locked_sound_switch_on_the_menu_takes_no_press()
    {
        var (play, _) = Menu(locked: [("SOUND_ON", 0)]);
        Assert.False(SoundManager.instance!.IsSoundOn);
        play.Click("Canvas/btnSetting");
        play.Game.RunFor(0.6f);
        play.Click("Canvas/Switches/btnSound");
        Assert.False(SoundManager.instance!.IsSoundOn);
        Assert.Equal("btn_sound_off", play.Game.Find<Image>("Canvas/Switches/btnSound").ShownSprite!.Name);

        // Music starts on, so a single press turning it off shows that the lock on sound is
        // confined to its own key.
        play.Click("Canvas/Switches/btnMusic");   // music is not locked
        Assert.False(SoundManager.instance!.IsMusicOn);
    }
}
