/*
 * Plays the menu through simulated presses to check the parents' switches and the sound they keep,
 * reading the outcome from the settings, the window, the sprites and SoundManager.
 * ParentsCornerTests goes from the settings button to the lock, through the gate and into the
 * corner, a path OpenCorner walks for the tests that begin inside. KeptSoundTests starts two runs
 * on one store, so a restart means whatever that store carries over. Waits are in game time and
 * must outlast the folding of the switches, or a press lands on the wrong button.
 */
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The parents' corner: behind the lock among the menu's folded-out switches, through the gate.</summary>
public class ParentsCornerTests
{
    private const string Lock = "Canvas/Switches/btnParents", Setting = "Canvas/btnSetting";
    private const string Corner = "Canvas/ParentsCorner/Window", Panel = Corner + "/Panel";

    /// <summary>
    /// A null store goes straight on to GamePlay.Start for tests that need no restart; a given one
    /// lets a later run read what an earlier run wrote.
    /// </summary>
    private static GamePlay Menu(ISettingsStore? settings = null) =>
        GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1), settings: settings);

    /// <summary>
    /// Needs the switches folded in and no corner up, because the settings button toggles the fold.
    /// The 0.6 s outlasts the lock's 0.3 s way out: folded in, the lock lies under the settings
    /// button and would not get the press.
    /// </summary>
    private static void OpenCorner(GamePlay play)
    {
        play.Click(Setting);
        play.Game.RunFor(0.6f);
        play.Click(Lock);
        GrownUp.Pass(play);
        Assert.True(play.Find(Corner).ActiveSelf);
    }

    private static string Switch(GamePlay play, string row) => play.Game.Find<Image>($"{Panel}/{row}/Switch").Sprite!.Name;

    [Fact]
    public void The_lock_folds_out_beside_the_music_switch_and_back_behind_the_settings_button()
    {
        var play = Menu();
        Assert.Equal(-269f, play.LocalPos(Lock).Y, 3);
        play.Click(Setting);
        play.Game.RunFor(0.15f);   // OutBack to -82 in 0.3 s, past its place at half time, as the music switch
        // The whole way is -82 - (-269) = 187. OutBack at half time stands at 1.087698 of it, so
        // the lock is at -269 + 203.4 = -65.6, about 16.4 past its place.
        Assert.InRange(play.LocalPos(Lock).Y, -269f + 187f * 1.087698f - 0.5f, -269f + 187f * 1.087698f + 0.5f);
        play.Game.RunFor(0.2f);
        Assert.Equal(-82f, play.LocalPos(Lock).Y, 3);

        // Brings the time since the press to 0.65 s, past the 0.6 s the other tests allow for
        // folding out, before the button is pressed again.
        play.Game.RunFor(0.3f);
        play.Click(Setting);
        play.Game.RunFor(0.3f);    // sound first (0.2 s), then the lock with the music, InBack, first a little up
        // InBack at half time stands at -0.087698 of the way, so the lock is at -82 + 16.4 =
        // -65.6, higher than where it set out, before it drops to -269.
        Assert.InRange(play.LocalPos(Lock).Y, -82f - 187f * -0.087698f - 0.5f, -82f - 187f * -0.087698f + 0.5f);
        play.Game.RunFor(0.3f);
        Assert.Equal(-269f, play.LocalPos(Lock).Y, 3);

        // Folded in, the settings button lies over it and takes the press.
        play.Click(Lock);
        play.Game.RunFor(0.6f);
        // Out at -82 again with no gate up: the press went to the settings button, not to the
        // lock.
        Assert.Equal(-82f, play.LocalPos(Lock).Y, 3);
        Assert.False(GrownUp.GateShows(play));
    }

    [Fact]
    public void The_lock_clicks_and_asks_the_gate_and_only_the_right_answer_opens_the_corner_with_every_switch_off_at_first()
    {
        var play = Menu();
        play.Click(Setting);
        play.Game.RunFor(0.6f);
        // Counted after the settings button's press, so that the difference below belongs to the
        // lock alone.
        int clicks = play.Plays("BtnClick");
        play.Click(Lock);
        Assert.Equal(clicks + 1, play.Plays("BtnClick"));
        Assert.True(GrownUp.GateShows(play));
        GrownUp.Close(play);
        Assert.False(play.Find(Corner).ActiveSelf);

        play.Click(Lock);
        GrownUp.Pass(play);
        Assert.True(play.Find(Corner).ActiveSelf);
        Assert.Same(play.Find(Corner), play.Engine.Ui.Modal);
        // The test stores none of the three keys, so a missing key has to read as off.
        Assert.Equal(("switch_off", "switch_off", "switch_off"), (Switch(play, "TapToPlace"), Switch(play, "Kiosk"), Switch(play, "KeepSound")));
    }

    [Theory]
    [InlineData("TapToPlace", "TAP_TO_PLACE")]
    [InlineData("Kiosk", "KIOSK_MODE")]
    [InlineData("KeepSound", "KEEP_SOUND")]
    public void A_press_anywhere_on_a_row_turns_its_switch_and_stores_it_at_once(string row, string key)
    {
        var play = Menu();
        OpenCorner(play);
        int clicks = play.Plays("BtnClick");

        play.Click($"{Panel}/{row}/Title");
        // Read right after the press, with no frame run and Done not pressed, so storing may wait
        // for neither.
        Assert.Equal(1, play.Settings.GetInt(key));
        Assert.Equal("switch_on", Switch(play, row));
        Assert.Equal(clicks + 1, play.Plays("BtnClick"));

        // The title turned the row on and the picture turns it off: both children pass their press
        // to the same row.
        play.Click($"{Panel}/{row}/Switch");
        Assert.Equal(0, play.Settings.GetInt(key));
        Assert.Equal("switch_off", Switch(play, row));
    }

    [Fact]
    public void Kiosk_takes_hold_of_the_window_the_moment_it_is_switched()
    {
        var play = Menu();
        OpenCorner(play);
        play.Click(Panel + "/Kiosk");
        // No frame runs between the press and these checks, so the switch has to act on the window
        // within the press itself.
        Assert.True(play.Engine.Window.KeepFullScreen);
        Assert.False(play.Engine.Window.RequestClose());
        // Dismisses the gate, as in the lock's test, so that the next press can reach the row.
        GrownUp.Close(play);
        play.Click(Panel + "/Kiosk");
        Assert.False(play.Engine.Window.KeepFullScreen);
        Assert.True(play.Engine.Window.RequestClose());
    }

    [Fact]
    public void While_the_corner_is_up_the_menu_beneath_takes_no_press_and_Done_gives_it_back()
    {
        var play = Menu();
        OpenCorner(play);
        play.Click("Canvas/btnPlay");
        play.Game.Step(2);
        Assert.Equal(SceneNames.MainMenu, play.Game.ActiveScene);

        play.Click(Panel + "/BtnDone");
        Assert.False(play.Find(Corner).ActiveSelf);
        Assert.Null(play.Engine.Ui.Modal);
        // The same press and the same two frames now change the scene, which shows that the first
        // try was stopped by the corner and not by too short a wait.
        play.Click("Canvas/btnPlay");
        play.Game.Step(2);
        Assert.Equal(SceneNames.Loading, play.Game.ActiveScene);
    }

    [Fact]
    public void The_switches_survive_a_restart_with_the_real_settings_file_and_each_does_what_it_says_from_the_start()
    {
        string folder = Directory.CreateTempSubdirectory("lb-corner-").FullName;
        try
        {
            string file = Path.Combine(folder, "settings.json");
            // Every run here opens a store of its own on the same path, so a value reaches the
            // next run only through the file.
            var first = Menu(new JsonFileSettingsStore(file, new RecordingLog()));
            OpenCorner(first);
            foreach (var row in new[] { "TapToPlace", "Kiosk", "KeepSound" }) first.Click($"{Panel}/{row}");
            // Done has to come before the sound switch, which lies beneath the corner. KeepSound
            // has to be on by then too, since SOUND_ON is not written without it.
            first.Click(Panel + "/BtnDone");
            first.Click("Canvas/Switches/btnSound");   // sound off, as the game is left
            Assert.Equal(0, first.Settings.GetInt("SOUND_ON"));

            var again = Menu(new JsonFileSettingsStore(file, new RecordingLog()));
            Assert.True(again.Engine.Window.KeepFullScreen);
            Assert.False(again.Engine.Window.RequestClose());
            GrownUp.Close(again);
            Assert.False(SoundManager.instance!.IsSoundOn);
            Assert.True(SoundManager.instance.IsMusicOn);
            OpenCorner(again);
            Assert.Equal(("switch_on", "switch_on", "switch_on"), (Switch(again, "TapToPlace"), Switch(again, "Kiosk"), Switch(again, "KeepSound")));

            // A third run opens straight in the baking step. Finger down and up on one spot leaves
            // the flour selected only with tap to place on; otherwise it would be let go and glide
            // home.
            var step = GamePlay.Start(SceneNames.Scene3, settings: new JsonFileSettingsStore(file, new RecordingLog()));
            step.Game.Down(step.WorldXY("Table/Floor"));
            step.Game.Up();
            step.Game.Step(3);
            Assert.NotNull(step.Find("Controller").GetComponent<Scene3>()!.selectedItem);   // a tap lifted the flour
        }
        finally
        {
            // In the finally block, so a failed check still removes the folder.
            Directory.Delete(folder, true);
        }
    }
}

/// <summary>Sound and music at the start of a run: on, as always, unless a parent asked to keep them as last left.</summary>
public class KeptSoundTests
{
    private static GamePlay Run(ISettingsStore settings) =>
        GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1), settings: settings);

    private static string Shown(GamePlay play, string path) => play.Game.Find<Image>(path).ShownSprite!.Name;

    /// <summary>
    /// The last case switches both off without keeping, so the next run must start with both on.
    /// The three kept cases cover both off and each one off alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void A_new_run_starts_as_the_last_was_left_only_while_kept(bool keep, bool soundOn, bool musicOn)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("KEEP_SOUND", keep ? 1 : 0);
        var first = Run(settings);
        first.Click("Canvas/btnSetting");
        first.Game.RunFor(0.6f);
        if (!soundOn) first.Click("Canvas/Switches/btnSound");
        if (!musicOn) first.Click("Canvas/Switches/btnMusic");

        var play = Run(settings);
        var sounds = SoundManager.instance!;
        bool startsSound = !keep || soundOn, startsMusic = !keep || musicOn;
        Assert.Equal((startsSound, startsMusic), (sounds.IsSoundOn, sounds.IsMusicOn));
        Assert.Equal(startsSound ? 1f : 0f, sounds.source!.Volume);
        Assert.Equal(startsSound ? "btn_sound_on" : "btn_sound_off", Shown(play, "Canvas/Switches/btnSound"));
        Assert.Equal(startsMusic ? "btn_music_on" : "btn_music_off", Shown(play, "Canvas/Switches/btnMusic"));
        play.Game.RunFor(1f);
        double? heard = play.Audio.PositionOf("Music");
        // A position is expected even with the music off, and it must still be 0 after a second:
        // music that is off stands still and does not run on unheard.
        if (startsMusic) Assert.InRange(heard!.Value, 0.9, 1.1);
        else Assert.Equal(0.0, heard!.Value, 6);

        // Switched on again, the music plays from the start of its loop.
        if (startsMusic) return;
        play.Click("Canvas/btnSetting");
        play.Game.RunFor(0.6f);
        play.Click("Canvas/Switches/btnMusic");
        play.Game.RunFor(0.5f);
        // 0.5 s after the press the loop is about 0.5 s in. Had it run silently since the start,
        // it would be near 1 + 0.6 + 0.5 = 2.1 s.
        Assert.InRange(play.Audio.PositionOf("Music")!.Value, 0.4, 0.6);
        Assert.Equal(1, settings.GetInt("MUSIC_ON"));
    }

    [Fact]
    public void Without_keeping_nothing_about_sound_is_written()
    {
        var settings = new MemorySettingsStore();
        var play = Run(settings);
        play.Click("Canvas/btnSetting");
        play.Game.RunFor(0.6f);
        play.Click("Canvas/Switches/btnSound");
        play.Click("Canvas/Switches/btnMusic");
        // Shows that the press did take effect, so the missing keys below mean it was not stored,
        // not that it missed.
        Assert.False(SoundManager.instance!.IsSoundOn);
        Assert.False(settings.HasKey("SOUND_ON"));
        Assert.False(settings.HasKey("MUSIC_ON"));
    }
}
