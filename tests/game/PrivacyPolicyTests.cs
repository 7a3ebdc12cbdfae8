/*
 * Follows the notice to parents from its first showing to its answer and checks where that answer
 * is remembered. OK writes IS_PRIVACY_SHOW to the settings and sets a flag for the current run;
 * either one keeps the notice away when the menu loads. The tests therefore reload the menu within
 * a run, start a second run on the same settings, or use a store that loses its writes, to tell
 * the two memories apart. OpenMenu can prepare the settings before the scene starts, and Shown
 * reads whether the notice is active.
 */
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

public class PrivacyPolicyTests
{
    private const string Notice = "Canvas/PrivacyPolicy", Panel = "Canvas/PrivacyPolicy/Panel", Ok = "Canvas/PrivacyPolicy/Panel/BtnOk";

    private static GamePlay OpenMenu(Action<GamePlay>? before = null, ISettingsStore? settings = null) =>
        GamePlay.Start(SceneNames.MainMenu, before, settings: settings);

    private static bool Shown(GamePlay play) => play.Find(Notice).ActiveSelf;

    /// <summary>
    /// Loads the menu again in the same engine, so values kept for the run survive. The steps let
    /// the load take effect before the notice is looked at, and the assertion makes sure the test
    /// is not reading some other scene.
    /// </summary>
    private static void ReloadMenu(GamePlay play)
    {
        play.Engine.LoadScene(SceneNames.MainMenu);
        play.Game.Step(2);
        Assert.Equal(SceneNames.MainMenu, play.Game.ActiveScene);
    }

    [Fact]
    public void On_a_fresh_install_OK_stores_the_answer_at_once_slides_the_panel_up_and_the_notice_stays_away()
    {
        var play = OpenMenu();
        Assert.True(Shown(play));
        float from = play.LocalPos(Panel).Y;

        play.Click(Ok);
        Assert.Equal(1, play.Settings.GetInt("IS_PRIVACY_SHOW"));
        Assert.True(PrivacyPolicy.isPrivacyPolicyShowed);
        // OK is silent: apart from the music, nothing may have been played, not even the usual
        // button click.
        Assert.DoesNotContain(play.Audio.History, s => s.Clip != "Music");

        play.Game.RunFor(0.25f);   // linear, up to 1059 in 0.5 s
        // Half of the 0.5 s has passed, so the panel is halfway: from a start at 9 it would stand
        // at 9 + 1050 * 0.5 = 534. The comparison is to whole units, and the notice stays active
        // until the slide has ended.
        Assert.Equal(from + (1059f - from) * 0.5f, play.LocalPos(Panel).Y, 0);
        Assert.True(Shown(play));
        play.Game.RunFor(0.3f);
        Assert.False(Shown(play));

        ReloadMenu(play);
        Assert.False(Shown(play));
    }

    [Fact]
    public void While_the_notice_is_up_the_menu_under_it_cannot_be_pressed()
    {
        var play = OpenMenu();
        // Both presses land on the notice's backdrop. Had one reached the menu, it would have
        // played a click or left a scene name for the loading screen, so both are checked along
        // with the active scene.
        play.Click("Canvas/btnPlay");
        play.Click("Canvas/btnSetting");
        play.Game.Step();
        Assert.Equal(SceneNames.MainMenu, play.Game.ActiveScene);
        Assert.Null(Loading.SceneName);
        Assert.Equal(0, play.Plays("BtnClick"));
    }

    [Fact]
    public void A_second_OK_while_the_panel_slides_does_nothing()
    {
        var play = OpenMenu();
        play.Click(Ok);
        play.Game.RunFor(0.1f);
        play.Click(Ok);   // the button has moved up with the panel; the press follows it

        // A slide started afresh by the second OK would still be about 0.1 s from its end here, so
        // the notice would show and the panel would be short of 1059.
        play.Game.RunFor(0.38f);   // 0.5 s after the first OK: one slide, ended on time
        Assert.False(Shown(play));
        Assert.Equal(1059f, play.LocalPos(Panel).Y, 3);
    }

    [Fact]
    public void The_link_asks_a_grown_up_then_shows_the_policy_in_the_game_and_leaves_the_notice_open_and_unanswered()
    {
        var play = OpenMenu();
        play.Click("Canvas/PrivacyPolicy/Panel/BtnPolicy");
        Assert.Equal(0, play.Plays("BtnClick"));
        GrownUp.Pass(play);
        Assert.True(play.Find("Canvas/PolicyPage/Window").ActiveInHierarchy);
        Assert.Empty(play.Links.Opened);
        play.Game.RunFor(1f);
        Assert.True(Shown(play));
        Assert.False(play.Settings.HasKey("IS_PRIVACY_SHOW"));
    }

    /// <summary>
    /// A null row leaves the key absent. The other rows show that the stored number is compared
    /// with exactly 1, not merely tested for being present, non-zero or positive.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void Only_a_stored_1_keeps_the_notice_away(int? stored, bool shown)
    {
        var play = OpenMenu(p =>
        {
            if (stored is int v) p.Settings.SetInt("IS_PRIVACY_SHOW", v);
        });
        Assert.Equal(shown, Shown(play));
    }

    [Fact]
    public void A_value_stored_as_text_is_not_an_answer()
    {
        // The key exists but holds a string, and reading it as a number must not turn "1" into an
        // answer.
        var play = OpenMenu(p => p.Settings.SetString("IS_PRIVACY_SHOW", "1"));
        Assert.True(Shown(play));
    }

    [Fact]
    public void After_OK_the_next_start_of_the_program_with_the_same_settings_file_shows_no_notice()
    {
        string folder = Directory.CreateTempSubdirectory("lb-privacy-").FullName;
        try
        {
            string file = Path.Combine(folder, "settings.json");
            // Launch goes through the start-up scene as the real program does, so the test waits
            // for the menu and then runs one more step before looking at the notice.
            var first = GamePlay.Launch(settings: new JsonFileSettingsStore(file, new RecordingLog()));
            first.Game.RunUntil(() => first.Game.ActiveScene == SceneNames.MainMenu, 1f);
            first.Game.Step();
            Assert.True(Shown(first));
            first.Click(Ok);
            // Read straight after the click, before the slide has run its course, so the write
            // cannot be waiting for the panel to leave. Removing spaces makes the check
            // independent of the file's formatting.
            Assert.Contains("\"IS_PRIVACY_SHOW\":1", File.ReadAllText(file).Replace(" ", ""));

            // A new run: the run-wide values start afresh and only the file remembers.
            var second = GamePlay.Launch(settings: new JsonFileSettingsStore(file, new RecordingLog()));
            Assert.False(PrivacyPolicy.isPrivacyPolicyShowed);
            second.Game.RunUntil(() => second.Game.ActiveScene == SceneNames.MainMenu, 1f);
            second.Game.Step();
            Assert.False(Shown(second));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void If_the_answer_could_not_be_stored_the_notice_still_stays_away_for_the_rest_of_the_run()
    {
        var forgetful = new ForgetfulSettings();
        var play = OpenMenu(settings: forgetful);
        play.Click(Ok);
        play.Game.RunFor(0.6f);

        ReloadMenu(play);
        Assert.False(Shown(play));

        // The same store is used again, but the new play starts a new run without the flag. With
        // nothing in the settings either, the notice returns, which shows that only the flag had
        // kept it away after the reload.
        var nextRun = OpenMenu(settings: forgetful);
        Assert.True(Shown(nextRun));
    }

    /// <summary>A settings store whose writes are lost, as on a full disk.</summary>
    private sealed class ForgetfulSettings : ISettingsStore
    {
        /// <summary>
        /// Every read behaves as if the key were absent and hands back the caller's default, while
        /// the writes below do nothing and raise no error, so the game gets no sign that its answer
        /// was lost.
        /// </summary>
        public bool HasKey(string key) => false;
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public string? GetString(string key, string? defaultValue = null) => defaultValue;
        public void SetInt(string key, int value) { }
        public void SetString(string key, string value) { }
        public void DeleteKey(string key) { }
    }
}
