/*
 * Drives a whole menu to check the policy page. Menu starts the main scene with the note settled
 * or left open, a click on the shield or the note's link brings up the gate, and GrownUp answers
 * it. The object tree, the modal of the UI and the links and sounds recorded by the play then tell
 * what happened. Two rules are tested as plain functions of PolicyPage, without a scene: how a
 * folder is shortened and which address counts as published. Tests that need a scene start a play
 * of their own, so they can run in any order.
 */
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

/// <summary>The privacy policy as a page of the game: from the menu's shield and the note's link, behind the gate.</summary>
public class PolicyPageTests
{
    private const string Page = "Canvas/PolicyPage/Window", Panel = Page + "/Panel";

    /// <summary>
    /// The setting has to be in place before the menu comes up, because the note decides by it
    /// whether to show. With noteShown the key stays absent and the note lies over the menu, as the
    /// row that presses the note's own link needs.
    /// </summary>
    private static GamePlay Menu(bool noteShown = false, GameConfig? config = null, ISettingsStore? settings = null) =>
        GamePlay.Start(SceneNames.MainMenu, p =>
        {
            if (!noteShown) p.Settings.SetInt("IS_PRIVACY_SHOW", 1);
        }, config: config, settings: settings);

    private static bool Showing(GamePlay play) => play.Find(Page).ActiveInHierarchy;

    /// <summary>
    /// Collects depth first: the object's own text, then that of its children in order. It does not
    /// look at whether an object is active, so hidden labels are included.
    /// </summary>
    private static IEnumerable<string> Labels(GameObject o) =>
        (o.GetComponent<Label>() is { } label ? [label.Text] : Array.Empty<string>()).Concat(o.Children.SelectMany(Labels));

    private static string Text(GamePlay play, string label) => play.Game.Find<Label>($"{Panel}/{label}").Text;

    [Fact]
    public void Every_character_the_folders_line_may_show_is_checked_in_the_font_before_the_game_starts()
    {
        // The folder line is built from a path known only on the player's computer, so its
        // characters cannot be gathered from scene texts. The set the check hands back must
        // already hold them.
        var characters = ContentFolderCheck.Run(new SceneFileSource(ContentRoot.Find(), GamePlay.Registry)).Texts.Characters;
        // Paths of Linux, Windows and macOS, as the line writes them.
        foreach (char c in "~/\\:%._-+ 0123456789AQZaqz()&'@#!$,;=[]{}")
            Assert.True(characters.Contains(c), $"'{c}' is not checked");
    }

    [Theory]
    [InlineData("/home/josé/.local/share/little-baker", "/home/josé", '/', "~/.local/share/little-baker")]
    [InlineData("/home/josé/", "/home/josé/", '/', "~/")]
    [InlineData("/Users/Zoë/Library/Application Support/LittleBaker", "/Users/Zoë", '/', "~/Library/Application Support/LittleBaker")]
    [InlineData("/home/joséphine/.local/share/little-baker", "/home/josé", '/', "/home/joséphine/.local/share/little-baker")]
    [InlineData("/srv/classroom/little-baker", "/home/ana", '/', "/srv/classroom/little-baker")]
    [InlineData("/tmp/little-baker", "/", '/', "/tmp/little-baker")]
    [InlineData(@"C:\Users\Łukasz\AppData\Roaming\LittleBaker", @"C:\Users\Łukasz\AppData\Roaming", '\\', @"%APPDATA%\LittleBaker")]
    [InlineData(@"c:\users\łukasz\appdata\roaming\LittleBaker", @"C:\Users\Łukasz\AppData\Roaming\", '\\', @"%APPDATA%\LittleBaker")]
    [InlineData(@"D:\Games\LittleBaker", @"C:\Users\Ana\AppData\Roaming", '\\', @"D:\Games\LittleBaker")]
    public void The_folders_line_names_the_home_or_the_application_data_without_the_users_name(string folder, string home, char separator, string shown) =>
        Assert.Equal(shown, PolicyPage.ShownFolder(folder, separator == '/' ? home : null, separator == '\\' ? home : null, separator));

    [Theory]
    [InlineData("Canvas/btnPrivacy", false)]
    [InlineData("Canvas/PrivacyPolicy/Panel/BtnPolicy", true)]
    public void The_shield_and_the_notes_link_show_the_page_only_once_a_grown_up_has_passed_the_gate(string button, bool note)
    {
        // Each refusal gets a fresh play, and a second of game time passes after it, so a page
        // that opened late would be caught.
        foreach (var answer in new[] { GateAnswer.Wrong, GateAnswer.Closed })
        {
            var refused = Menu(noteShown: note);
            refused.Click(button);
            Assert.True(GrownUp.GateShows(refused));
            Assert.False(Showing(refused));
            GrownUp.Answer(refused, answer);
            refused.Game.RunFor(1f);
            Assert.False(Showing(refused));
        }

        var play = Menu(noteShown: note);
        play.Click(button);
        GrownUp.Pass(play);
        Assert.True(Showing(play));
        Assert.Same(play.Find(Page), play.Engine.Ui.Modal);
        Assert.False(GrownUp.GateShows(play));
        // It is the game's own page: nothing is opened outside the game, and the note is left as it was.
        play.Game.RunFor(1f);
        Assert.Empty(play.Links.Opened);
        Assert.Equal(note, play.Find("Canvas/PrivacyPolicy").ActiveInHierarchy);
        // For the shield's row Menu stored the key itself, so its presence proves nothing there.
        // The check counts only for the note's row, where reading the policy must not answer the
        // note.
        Assert.False(play.Settings.HasKey("IS_PRIVACY_SHOW") && note);
    }

    [Fact]
    public void The_page_says_what_is_kept_where_that_nothing_is_collected_or_sent_no_ads_and_how_to_remove_it_all()
    {
        // The page is expected to show this path in full, so it must not lie under a prefix that
        // ShownFolder replaces.
        string folder = Directory.CreateTempSubdirectory("lb-policy-").FullName;
        try
        {
            var play = Menu(settings: new JsonFileSettingsStore(Path.Combine(folder, "settings.json"), new RecordingLog()));
            play.Click("Canvas/btnPrivacy");
            GrownUp.Pass(play);

            string all = string.Join(" ", Labels(play.Find(Panel)));
            Assert.Contains("collects nothing", all);
            Assert.Contains("sends nothing", all);
            Assert.Contains("no ads, unless its ad setting is changed", all);
            Assert.Contains("uninstall the game and delete that folder", all);
            // The folder named is the one this computer keeps the settings in.
            Assert.Equal(folder, Text(play, "Folder"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Close_takes_the_page_down_with_a_click_and_the_menu_takes_touches_again()
    {
        var play = Menu();
        play.Click("Canvas/btnPrivacy");
        GrownUp.Pass(play);
        // Counted after the gate is passed, so sounds made on the way there are left out and Close
        // has to add exactly one.
        int clicks = play.Plays("BtnClick");

        play.Click(Panel + "/BtnClose");
        Assert.False(Showing(play));
        Assert.Null(play.Engine.Ui.Modal);
        Assert.Equal(clicks + 1, play.Plays("BtnClick"));
        Assert.Empty(play.Links.Opened);

        // This second press proves two things: the closed page no longer holds the menu, and
        // having passed the gate once does not open it for the next visit.
        play.Click("Canvas/btnPrivacy");
        Assert.True(GrownUp.GateShows(play));
    }

    [Fact]
    public void The_placeholder_address_the_game_ships_with_is_not_offered()
    {
        var play = Menu();
        play.Click("Canvas/btnPrivacy");
        GrownUp.Pass(play);

        Assert.False(play.Find(Panel + "/BtnWeb").ActiveSelf);
        // With the web button hidden, Close stands alone in the middle at x 0; when an address is
        // offered it moves to 250 to make room.
        Assert.Equal(0f, play.LocalPos(Panel + "/BtnClose").X, 3);
    }

    [Fact]
    public void A_real_address_is_offered_beside_close_and_opens_only_when_pressed()
    {
        var config = GameConfig.Parse("""{ "Ads": "none", "PrivacyPolicyLink": "https://littlebaker.org/privacy" }""");
        var play = Menu(config: config);
        play.Click("Canvas/btnPrivacy");
        GrownUp.Pass(play);
        play.Game.RunFor(1f);

        Assert.True(play.Find(Panel + "/BtnWeb").ActiveSelf);
        Assert.Equal(250f, play.LocalPos(Panel + "/BtnClose").X, 3);
        Assert.Empty(play.Links.Opened);

        play.Click(Panel + "/BtnWeb");
        Assert.Equal(new[] { "https://littlebaker.org/privacy" }, play.Links.Opened);
        Assert.False(GrownUp.GateShows(play));   // the gate was passed to come here
        Assert.True(Showing(play));
    }

    [Theory]
    [InlineData("https://littlebaker.org/privacy", true)]
    [InlineData("http://www.example-games.com/policy", true)]
    [InlineData("https://littlebaker.example.org/privacy", false)]
    [InlineData("https://example.com/", false)]
    [InlineData("https://policy.example/", false)]
    [InlineData("https://game.test/privacy", false)]
    [InlineData("http://localhost:8080/privacy", false)]
    [InlineData("ftp://littlebaker.org/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Only_an_http_address_outside_the_names_kept_for_examples_counts_as_published(string url, bool published) =>
        Assert.Equal(published, PolicyPage.IsPublishedAddress(url));
}
