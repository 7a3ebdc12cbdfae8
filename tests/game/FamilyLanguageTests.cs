/*
 * Checks the texts for grown-ups by starting the main menu with a chosen computer language and
 * reading labels by their scene paths. The tests cover the language taken from the computer, the
 * list of choices in the parents' corner, a change made there while the game runs, and a stored
 * choice found at launch. To reach the corner a test clicks the settings button, then the lock,
 * and passes the parental gate, with game time run in between.
 */
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The grown-ups' texts in the family's language: the computer's, or the one chosen in the parents' corner.</summary>
public class FamilyLanguageTests
{
    private const string Setting = "Canvas/btnSetting", Lock = "Canvas/Switches/btnParents";
    private const string Note = "Canvas/PrivacyPolicy/Panel", Panel = "Canvas/ParentsCorner/Window/Panel";
    private const string Gate = "ParentalGate/Window/Panel/Title";

    /// <summary>
    /// The settings are written before launch; noteRead marks the privacy note as already seen, so
    /// tests of the corner start without it.
    /// </summary>
    private static GamePlay Menu(string? system, bool noteRead = true, ISettingsStore? settings = null) =>
        GamePlay.Start(SceneNames.MainMenu, p => { if (noteRead) p.Settings.SetInt("IS_PRIVACY_SHOW", 1); }, settings: settings, systemLanguage: system);

    private static string Text(GamePlay play, string path) => play.Game.Find<Label>(path).Text;

    private static void OpenCorner(GamePlay play)
    {
        play.Click(Setting);
        play.Game.RunFor(0.6f);
        play.Click(Lock);
        // Expects the English title, so this helper serves only a menu running in English; the
        // German test walks the same steps itself.
        Assert.Equal("For grown-ups", Text(play, Gate));
        GrownUp.Pass(play);
        play.Game.RunFor(0.6f);
    }

    [Theory]
    [InlineData("de", "Hallo, liebe Erwachsene!", "Datenschutz", "OK")]
    [InlineData("ru", "Здравствуйте, взрослые!", "Конфиденциальность", "ОК")]
    [InlineData("el", "Γεια σας, μεγάλοι!", "Απόρρητο", "Εντάξει")]
    [InlineData("ja", "保護者の皆さまへ", "プライバシー", "OK")]
    [InlineData("ko", "보호자님, 안녕하세요!", "개인정보 보호", "확인")]
    [InlineData(null, "Hello, grown-ups!", "Privacy policy", "OK")]
    public void The_note_for_parents_speaks_the_computers_language(string? system, string title, string policy, string ok)
    {
        var play = Menu(system, noteRead: false);
        // Compared as one tuple, so a failure shows all three texts together. The Russian "ОК" is
        // in Cyrillic letters and does not equal the Latin one.
        Assert.Equal((title, policy, ok), (Text(play, Note + "/Title"), Text(play, Note + "/BtnPolicy/Label"), Text(play, Note + "/BtnOk/Label")));
    }

    [Fact]
    public void The_language_row_lists_the_computers_language_first_then_each_language_by_its_own_name()
    {
        var play = Menu(null);
        OpenCorner(play);
        Assert.Equal(-216f, play.LocalPos(Panel + "/Language").Y);
        Assert.Equal(("Language", "As the computer"), (Text(play, Panel + "/Language/Title"), Text(play, Panel + "/Language/Value")));

        play.Click(Panel + "/Language");
        Assert.Equal("Language", play.Find("Canvas/ParentsCorner").GetComponent<ParentsCorner>()!.OpenList);
        // These codes end the option objects' names and pair by position with the labels below:
        // the fifth, "de", goes with "Deutsch". A new language needs an entry in both arrays, at
        // the same place.
        string[] values = ["", "en", "es", "fr", "de", "it", "pt-BR", "pt-PT", "nl", "pl", "sv", "tr", "ru", "uk", "el", "zh-Hans", "ja", "ko"];
        Assert.Equal(
            ["As the computer", "English", "Español", "Français", "Deutsch", "Italiano", "Português (Brasil)", "Português (Portugal)", "Nederlands", "Polski",
             "Svenska", "Türkçe", "Русский", "Українська", "Ελληνικά", "简体中文", "日本語", "한국어"],
            values.Select(v => Text(play, $"{Panel}/List/Option_{v}/Label")));
        Assert.All(values, v => Assert.True(play.Find($"{Panel}/List/Option_{v}").ActiveInHierarchy));
        // All the options are active at once and there is no further page to turn to.
        Assert.False(play.Find(Panel + "/Next").ActiveInHierarchy);
    }

    [Fact]
    public void A_language_chosen_in_the_corner_is_stored_and_every_text_shown_turns_to_it_at_once()
    {
        var play = Menu("de");
        play.Click(Setting);
        play.Game.RunFor(0.6f);
        play.Click(Lock);
        Assert.Equal("Für Erwachsene", Text(play, Gate));
        GrownUp.Pass(play);
        play.Game.RunFor(0.6f);
        Assert.Equal(("Für Erwachsene", "Fertig", "Wie der Computer"), (Text(play, Panel + "/Title"), Text(play, Panel + "/BtnDone/Label"), Text(play, Panel + "/Language/Value")));

        play.Click(Panel + "/Language");
        play.Click(Panel + "/List/Option_fr");
        // Stored by the click on the option itself, before the corner's Done button is touched.
        Assert.Equal("fr", play.Settings.GetString("LANGUAGE"));
        Assert.Equal(("Pour les adultes", "Terminé", "Français"), (Text(play, Panel + "/Title"), Text(play, Panel + "/BtnDone/Label"), Text(play, Panel + "/Language/Value")));
        Assert.Equal(("Toucher pour placer", "Touchez un objet, puis l’endroit où il va"), (Text(play, Panel + "/TapToPlace/Title"), Text(play, Panel + "/TapToPlace/Line")));
        // The gate is already passed and the note already read, yet their labels must change too,
        // not just those of the open panel.
        Assert.Equal("Pour les adultes", Text(play, Gate));
        // French puts a space before the exclamation mark; here it is a no-break one, and an
        // ordinary space would fail the comparison.
        Assert.Equal("Bonjour les adultes\u00a0!", Text(play, Note + "/Title"));

        // The computer's own language again.
        play.Click(Panel + "/Language");
        play.Click(Panel + "/List/Option_");
        Assert.Equal("", play.Settings.GetString("LANGUAGE"));
        // German returns because the menu was started with "de" as the computer's language, which
        // the choice of French did not replace.
        Assert.Equal(("Für Erwachsene", "Wie der Computer"), (Text(play, Panel + "/Title"), Text(play, Panel + "/Language/Value")));
    }

    [Fact]
    public void The_stored_language_wins_over_the_computers_from_the_start_of_the_next_run()
    {
        var settings = new MemorySettingsStore();
        // Written before the menu starts, as an earlier run would have left it, and unlike the
        // computer's "de", so the Ukrainian texts can only come from the store.
        settings.SetString("LANGUAGE", "uk");
        var play = Menu("de", noteRead: false, settings: settings);
        Assert.Equal("Вітаємо, дорослі!", Text(play, Note + "/Title"));
        // Read without opening the gate: its title is already in the right language at launch.
        Assert.Equal("Для дорослих", Text(play, Gate));
    }
}
