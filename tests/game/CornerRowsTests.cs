/*
 * Drives the parents' corner with a small table of made-up rows and texts, so its behaviour is
 * tested apart from the shipped table. Open starts the menu, hands the rows to the corner, passes
 * the grown-up check and returns the game with a counter for the action row. The tests then click
 * by object path and read back labels, pictures, positions and stored settings. The later tests
 * need no running game: they give rows straight to CornerRow.Problems, and check the shipped table
 * itself.
 */
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The parents' corner's rows as data: every kind of row, pages of four, values the computer fixes.</summary>
public class CornerRowsTests
{
    private const string Setting = "Canvas/btnSetting", Lock = "Canvas/Switches/btnParents";
    private const string Panel = "Canvas/ParentsCorner/Window/Panel";

    /// <summary>Settings of which some are fixed for the computer, as a classroom's defaults would be.</summary>
    private sealed class FixedSettings(params string[] fixedKeys) : ISettingsStore
    {
        /// <summary>
        /// An ordinary store in memory does the work; only the answer to IsLocked is special.
        /// </summary>
        private readonly MemorySettingsStore _store = new();
        public bool HasKey(string key) => _store.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
        public string? GetString(string key, string? defaultValue = null) => _store.GetString(key, defaultValue);
        /// <summary>
        /// A locked key can still be written here, so a test that finds it unwritten shows that the
        /// corner itself held back.
        /// </summary>
        public void SetInt(string key, int value) => _store.SetInt(key, value);
        public void SetString(string key, string value) => _store.SetString(key, value);
        public void DeleteKey(string key) => _store.DeleteKey(key);
        public bool IsLocked(string key) => fixedKeys.Contains(key);
    }

    /// <summary>
    /// Each row names a prefix, and the corner looks up prefix.title and prefix.line, with
    /// .question and .done as well for an action. FaultyRows relies on what is absent here, such as
    /// missing.title and a.question.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["a.title"] = "Alpha", ["a.line"] = "First switch",
        ["b.title"] = "Bravo", ["b.line"] = "Second switch",
        ["c.title"] = "Charlie", ["c.line"] = "Third switch",
        ["d.title"] = "Delta", ["d.line"] = "Fourth switch",
        ["wipe.title"] = "Wipe", ["wipe.line"] = "Wipes it all", ["wipe.question"] = "Really wipe?", ["wipe.done"] = "All wiped",
        ["pick.title"] = "Pick", ["pick.line"] = "One of many",
        ["opt.none"] = "None", ["opt.one"] = "One", ["opt.two"] = "Two",
        ["count.title"] = "Count", ["count.line"] = "How many", ["count.unit"] = "{0} s",
        [CornerTexts.LockedKey] = "Fixed here",
    };

    /// <summary>
    /// A class and not a plain number, so that the action's lambda and the test share one counter
    /// after Open has returned.
    /// </summary>
    private sealed class Run
    {
        public int Wipes;
    }

    /// <summary>
    /// Starts the game and leaves the corner open on its first page. The rows are put in before the
    /// corner is opened, and their order matters: the first four fill page one and B and C fall to
    /// page two.
    /// </summary>
    private static (GamePlay Play, Run Run) Open(ISettingsStore? settings = null, IReadOnlyList<CornerOption>? options = null)
    {
        var run = new Run();
        var rows = new List<CornerRow>
        {
            CornerRow.Switch("A", "SW_A", "hand", "a"),
            CornerRow.Action("Wipe", _ => run.Wipes++, "icon_kiosk", "wipe"),
            CornerRow.Choice("Pick", "PICK", "icon_keep_sound", "pick", options ?? [new("", "opt.none"), new("1", "opt.one"), new("2", "opt.two")]),
            CornerRow.Stepper("Count", "COUNT", "hand", "count", 2, 8, 4, "count.unit", step: 2),
            CornerRow.Switch("B", "SW_B", "hand", "b"),
            CornerRow.Switch("C", "SW_C", "hand", "c"),
        };
        var play = GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1), settings: settings);
        play.Find("Canvas/ParentsCorner").GetComponent<ParentsCorner>()!.Use(rows, Texts);
        play.Click(Setting);
        play.Game.RunFor(0.6f);
        play.Click(Lock);
        GrownUp.Pass(play);
        play.Game.RunFor(0.6f);
        return (play, run);
    }

    private static string Text(GamePlay play, string path) => play.Game.Find<Label>($"{Panel}/{path}").Text;
    /// <summary>
    /// Asks whether the object is active together with its parents, so a row on a hidden page does
    /// not count as shown.
    /// </summary>
    private static bool Shows(GamePlay play, string path) => play.Find($"{Panel}/{path}").ActiveInHierarchy;
    private static string Picture(GamePlay play, string path) => play.Game.Find<Image>($"{Panel}/{path}").Sprite!.Name;
    private static ParentsCorner Corner(GamePlay play) => play.Find("Canvas/ParentsCorner").GetComponent<ParentsCorner>()!;

    [Fact]
    public void Four_rows_to_a_page_132_apart_the_round_arrows_and_the_dots_turn_the_pages()
    {
        var (play, _) = Open();
        Assert.Equal([true, true, true, true, false, false], new[] { "A", "Wipe", "Pick", "Count", "B", "C" }.Select(r => Shows(play, r)));
        // The first row stands at 180 and each next one 132 lower: 48, -84, -216.
        Assert.Equal([180f, 48f, -84f, -216f], new[] { "A", "Wipe", "Pick", "Count" }.Select(r => play.LocalPos($"{Panel}/{r}").Y));
        Assert.Equal((false, true), (Shows(play, "Previous"), Shows(play, "Next")));
        Assert.Equal(("page_dot_on", "page_dot_off"), (Picture(play, "Dot1"), Picture(play, "Dot2")));
        // The dots are 34 apart and centred on -400, so two of them stand 17 to either side.
        Assert.Equal((-417f, -383f), (play.LocalPos($"{Panel}/Dot1").X, play.LocalPos($"{Panel}/Dot2").X));

        play.Click(Panel + "/Next");
        // Pages count from 0, so this is the second.
        Assert.Equal(1, Corner(play).Page);
        Assert.Equal([false, false, false, false, true, true], new[] { "A", "Wipe", "Pick", "Count", "B", "C" }.Select(r => Shows(play, r)));
        Assert.Equal([180f, 48f], new[] { "B", "C" }.Select(r => play.LocalPos($"{Panel}/{r}").Y));
        Assert.Equal((true, false), (Shows(play, "Previous"), Shows(play, "Next")));
        Assert.Equal(("page_dot_off", "page_dot_on"), (Picture(play, "Dot1"), Picture(play, "Dot2")));

        // The second page's rows answer where the first page's stood.
        play.Click(Panel + "/B");
        // Rows B and A share a place on the panel; the press has to reach the one that is visible.
        Assert.Equal(1, play.Settings.GetInt("SW_B"));
        play.Click(Panel + "/Previous");
        Assert.Equal(0, Corner(play).Page);
        Assert.True(Shows(play, "A"));
    }

    /// <summary>
    /// Follows the counter through every way out of the question: the cross, a press on another
    /// row, a press on the stepper, and last the tick, the only one that raises it.
    /// </summary>
    [Fact]
    public void An_action_asks_first_and_runs_only_on_its_tick_a_cross_or_a_press_elsewhere_does_nothing()
    {
        var (play, run) = Open();
        Assert.Equal((true, false, false), (Shows(play, "Wipe/Go"), Shows(play, "Wipe/Yes"), Shows(play, "Wipe/No")));

        play.Click(Panel + "/Wipe/Title");
        // While the row asks, its line holds the question and Yes and No take the place of Go.
        Assert.Equal(("Really wipe?", true, true, false), (Text(play, "Wipe/Line"), Shows(play, "Wipe/Yes"), Shows(play, "Wipe/No"), Shows(play, "Wipe/Go")));
        play.Click(Panel + "/Wipe/No");
        Assert.Equal((0, "Wipes it all", false), (run.Wipes, Text(play, "Wipe/Line"), Shows(play, "Wipe/Yes")));

        // Another row pressed while it asks: the question is dropped, not answered.
        play.Click(Panel + "/Wipe/Title");
        play.Click(Panel + "/A");
        Assert.Equal((0, "Wipes it all", false), (run.Wipes, Text(play, "Wipe/Line"), Shows(play, "Wipe/Yes")));
        // The question is already gone by now; the stepper's button must not count as an answer
        // either.
        play.Click(Panel + "/Count/Plus");
        Assert.Equal(0, run.Wipes);

        play.Click(Panel + "/Wipe/Title");
        play.Click(Panel + "/Wipe/Yes");
        // After the tick the line reports the result, and it keeps doing so until the corner is
        // left.
        Assert.Equal((1, "All wiped", false), (run.Wipes, Text(play, "Wipe/Line"), Shows(play, "Wipe/Yes")));

        // Left and opened again, the row explains itself afresh.
        play.Click(Panel + "/BtnDone");
        // Done closes only the corner, so the lock button can be pressed again at once, but the
        // grown-up check has to be passed anew.
        play.Click(Lock);
        GrownUp.Pass(play);
        play.Game.RunFor(0.6f);
        Assert.Equal((1, "Wipes it all"), (run.Wipes, Text(play, "Wipe/Line")));
    }

    /// <summary>
    /// Goes through the list twice: once closed by its cross, which must leave PICK unwritten, and
    /// once by pressing an entry, which stores it and closes the list in one go.
    /// </summary>
    [Fact]
    public void A_choice_shows_its_value_against_its_arrow_opens_its_list_and_stores_the_entry_pressed()
    {
        var (play, _) = Open();
        Assert.Equal(("None", TextAlign.Right), (Text(play, "Pick/Value"), play.Game.Find<Label>($"{Panel}/Pick/Value").Align));

        play.Click(Panel + "/Pick");
        Assert.Equal("Pick", Corner(play).OpenList);
        // The list takes over the panel: the title and rows are hidden while it is open.
        Assert.Equal((false, false, true), (Shows(play, "Title"), Shows(play, "A"), Shows(play, "List")));
        Assert.Equal(("Pick", "One of many"), (Text(play, "List/Title"), Text(play, "List/Line")));
        Assert.Equal(["None", "One", "Two"], new[] { "", "1", "2" }.Select(v => Text(play, $"List/Option_{v}/Label")));
        // The entry in force has its own picture; the others share the plain one.
        Assert.Equal(("parents_option_on", "parents_option"), (Picture(play, "List/Option_"), Picture(play, "List/Option_1")));
        // The second entry stands in the middle column of the top row.
        Assert.Equal((0f, 150f), (play.LocalPos($"{Panel}/List/Option_1").X, play.LocalPos($"{Panel}/List/Option_1").Y));

        // The list's cross chooses nothing.
        play.Click(Panel + "/List/Close");
        Assert.Null(Corner(play).OpenList);
        Assert.Null(play.Settings.GetString("PICK"));
        Assert.True(Shows(play, "Title"));

        play.Click(Panel + "/Pick");
        play.Click(Panel + "/List/Option_2");
        // The entry's value is stored as text, while the row shows the entry's label.
        Assert.Equal(("2", "Two", (string?)null), (play.Settings.GetString("PICK"), Text(play, "Pick/Value"), Corner(play).OpenList));
        Assert.True(Shows(play, "A"));
    }

    [Fact]
    public void A_long_list_pages_eighteen_entries_at_a_time_in_three_columns()
    {
        // Nineteen entries are one more than a page holds, so v18 alone is on the second page.
        var options = Enumerable.Range(0, 19).Select(i => new CornerOption($"v{i}", "opt.one")).ToList();
        var (play, _) = Open(options: options);
        play.Click(Panel + "/Pick");
        Assert.Equal((true, false), (Shows(play, "List/Option_v17"), Shows(play, "List/Option_v18")));
        // Entries fill row by row, three across: v15 is 15 / 3 = row 5, column 0. Columns are 320
        // apart around 0 and rows 80 apart from 150 down, so it stands at -320 and 150 - 5 * 80 =
        // -250.
        Assert.Equal((-320f, -250f), (play.LocalPos($"{Panel}/List/Option_v15").X, play.LocalPos($"{Panel}/List/Option_v15").Y));
        Assert.Equal((false, true), (Shows(play, "Previous"), Shows(play, "Next")));
        // While a list is open, the arrows that otherwise turn the pages of rows turn the list's
        // pages.
        play.Click(Panel + "/Next");
        Assert.Equal((false, true), (Shows(play, "List/Option_v0"), Shows(play, "List/Option_v18")));
        // Places start again on each page, so v18 has the top left one.
        Assert.Equal((-320f, 150f), (play.LocalPos($"{Panel}/List/Option_v18").X, play.LocalPos($"{Panel}/List/Option_v18").Y));
        play.Click(Panel + "/List/Option_v18");
        Assert.Equal("v18", play.Settings.GetString("PICK"));
        // Choosing from the list's second page must bring back the rows' first page, where Pick
        // stands.
        Assert.Equal(0, Corner(play).Page);
    }

    /// <summary>
    /// COUNT starts at its default of 4 and goes 6, 8 on two presses of Plus, which is its upper
    /// end.
    /// </summary>
    [Fact]
    public void A_stepper_steps_between_its_ends_and_its_button_at_an_end_fades_and_takes_no_press()
    {
        var (play, _) = Open();
        Assert.Equal(("4 s", TextAlign.Center), (Text(play, "Count/Value"), play.Game.Find<Label>($"{Panel}/Count/Value").Align));
        play.Click(Panel + "/Count/Plus");
        play.Click(Panel + "/Count/Plus");
        Assert.Equal((8, "8 s"), (play.Settings.GetInt("COUNT"), Text(play, "Count/Value")));
        Assert.False(play.Game.Find<Button>($"{Panel}/Count/Plus").Interactable);
        Assert.Equal(0.45f, play.Game.Find<Image>($"{Panel}/Count/Plus").Color.A, 3);
        int clicks = play.Plays("BtnClick");
        // One press too many: neither the value nor the number of click sounds may change.
        play.Click(Panel + "/Count/Plus");
        Assert.Equal((8, clicks), (play.Settings.GetInt("COUNT"), play.Plays("BtnClick")));

        // From 8, three presses reach 6, 4 and 2; the fourth meets the lower end and does nothing.
        foreach (var _ in Enumerable.Range(0, 4)) play.Click(Panel + "/Count/Minus");
        Assert.Equal((2, "2 s"), (play.Settings.GetInt("COUNT"), Text(play, "Count/Value")));
        Assert.False(play.Game.Find<Button>($"{Panel}/Count/Minus").Interactable);
        // Leaving the upper end has to wake Plus again.
        Assert.True(play.Game.Find<Button>($"{Panel}/Count/Plus").Interactable);
    }

    /// <summary>
    /// Runs one check over a switch, a choice and a stepper, each with its own key fixed: the note
    /// replaces the row's line, the controls go, and a press gives the NotNow sound without storing
    /// or opening anything.
    /// </summary>
    [Theory]
    [InlineData("A", "SW_A")]
    [InlineData("Pick", "PICK")]
    [InlineData("Count", "COUNT")]
    public void A_value_the_computer_fixes_shows_a_padlock_and_a_note_and_a_press_only_shakes_the_padlock(string row, string key)
    {
        var (play, _) = Open(new FixedSettings(key));
        Assert.Equal(("Fixed here", true), (Text(play, $"{row}/Line"), Shows(play, $"{row}/Lock")));
        Assert.False(Shows(play, $"{row}/Minus") || Shows(play, $"{row}/Plus") || Shows(play, $"{row}/Go"));
        // Beside a switch; where the arrow stood on a choice or a stepper.
        Assert.Equal(row == "A" ? 236f : 458f, play.LocalPos($"{Panel}/{row}/Lock").X);
        // The lock belongs to one key, so a row with another key shows no padlock.
        Assert.False(Shows(play, "B/Lock"));

        int clicks = play.Plays("BtnClick"), notNow = play.Plays("NotNow");
        play.Click($"{Panel}/{row}/Title");
        play.Game.RunFor(0.1f);
        // Read 0.1 s after the press, while the padlock is still away from its place; the last
        // check finds it back there half a second later.
        Assert.NotEqual(row == "A" ? 236f : 458f, play.LocalPos($"{Panel}/{row}/Lock").X);
        Assert.Equal((clicks, notNow + 1), (play.Plays("BtnClick"), play.Plays("NotNow")));
        Assert.Null(Corner(play).OpenList);
        Assert.False(play.Settings.HasKey(key));
        play.Game.RunFor(0.5f);
        Assert.Equal(row == "A" ? 236f : 458f, play.LocalPos($"{Panel}/{row}/Lock").X, 2);
    }

    /// <summary>
    /// Pairs a row with the message it must bring. The texts are those of Texts above: prefix a has
    /// a title and a line but no question, so it suits a switch and not an action. A stepper needs
    /// its lowest value below its highest and its default between them, which is why 5 to 5 and a
    /// start of 12 within 1 to 9 are refused.
    /// </summary>
    public static TheoryData<CornerRow, string> FaultyRows => new()
    {
        { CornerRow.Switch("X", "K", "no_such_icon", "a"), "the row \"X\" shows the icon \"no_such_icon\", which is not among the corner's Icons" },
        { CornerRow.Switch("X", "K", "hand", "missing"), "the row \"X\" needs the text \"missing.title\", which the texts do not hold" },
        { CornerRow.Action("X", _ => { }, "hand", "a"), "the row \"X\" needs the text \"a.question\", which the texts do not hold" },
        { CornerRow.Switch("X", "", "hand", "a"), "the row \"X\" has no setting to show" },
        { CornerRow.Choice("X", "K", "hand", "a", []), "the row \"X\" is a choice with nothing to choose" },
        { CornerRow.Choice("X", "K", "hand", "pick", [new("1", "opt.one"), new("1", "opt.two")]), "the row \"X\" offers one value twice" },
        { CornerRow.Stepper("X", "K", "hand", "count", 5, 5, 5, "count.unit"), "the row \"X\" steps from 5 to 5 by 1 from 5, which is no stepper" },
        { CornerRow.Stepper("X", "K", "hand", "count", 1, 9, 12, "count.unit"), "the row \"X\" steps from 1 to 9 by 1 from 12, which is no stepper" },
    };

    [Theory]
    [MemberData(nameof(FaultyRows))]
    public void A_row_that_cannot_show_is_named_with_what_it_lacks(CornerRow row, string problem)
    {
        var good = CornerRow.Switch("Good", "G", "hand", "b");
        // Contains, not equality: the message has to be among those returned, and the good row
        // beside it must not hide it.
        Assert.Contains(problem, CornerRow.Problems([good, row], Texts.ContainsKey, ["hand", "icon_kiosk"]));
        Assert.Empty(CornerRow.Problems([good], Texts.ContainsKey, ["hand"]));
        // Each row is whole by itself here; the fault is the repeated name, and it is reported
        // once, not once for each row.
        Assert.Equal(["the row \"Good\" is in the table twice"], CornerRow.Problems([good, good], Texts.ContainsKey, ["hand"]));
    }

    [Fact]
    public void The_shipped_rows_are_whole()
    {
        // Tests the real table against the real texts. The icon names are listed by hand, so a
        // shipped row with a new icon needs its name added here.
        Assert.Empty(CornerRow.Problems(ParentsCornerRows.Shipped, TextTables.Load(ContentRoot.Find(), []).Has, ["hand", "icon_gentle_drops", "icon_kiosk", "icon_language", "icon_keep_sound", "icon_calm_motion", "demo_finger", "icon_clear_album", "icon_switch", "icon_switch_speed"]));
    }

    [Fact]
    public void Switch_access_has_a_switch_row_and_a_speed_stepper_from_1_to_4_s_by_half_seconds_starting_at_1_5_s()
    {
        // Single with a condition fails both when the row is missing and when there are two of
        // that name.
        var access = Assert.Single(ParentsCornerRows.Shipped, r => r.Name == "SwitchAccess");
        Assert.Equal((CornerRowKind.Switch, "SWITCH_ACCESS", "corner.switch_access.title"), (access.Kind, access.Key, access.TitleKey));
        var speed = Assert.Single(ParentsCornerRows.Shipped, r => r.Name == "SwitchSpeed");
        Assert.Equal((CornerRowKind.Stepper, "SWITCH_SPEED", "corner.switch_speed.title"), (speed.Kind, speed.Key, speed.TitleKey));
        // Steps through the values just as presses would and collects what each one reads. The
        // values are whole numbers yet some readings end in .5, so Reading scales the stored
        // number before it fills in the text.
        var readings = new List<string>();
        for (int v = speed.Min; v <= speed.Max; v += speed.Step) readings.Add(speed.Reading("{0} s", v));
        Assert.Equal(["1 s", "1.5 s", "2 s", "2.5 s", "3 s", "3.5 s", "4 s"], readings);
        Assert.Equal("1.5 s", speed.Reading("{0} s", speed.Default));
        // A stepper made without a scale of its own reads its number as it is: 4 becomes "4 s".
        Assert.Equal("4 s", CornerRow.Stepper("X", "K", "hand", "count", 1, 9, 4, "count.unit").Reading("{0} s", 4));
    }
}
