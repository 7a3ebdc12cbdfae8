using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>What a row of the parents' corner is, and so what it shows on its right and what a press on it does.</summary>
public enum CornerRowKind
{
    /// <summary>An on/off setting (1 on, anything else off): a press anywhere on the row turns it.</summary>
    Switch,
    /// <summary>Something done once (clearing a store): the row asks to be sure, with a tick and a cross, before it runs.</summary>
    Action,
    /// <summary>One value out of a list (a string setting): the row shows the value, and a press opens the list.</summary>
    Choice,
    /// <summary>A whole number between two ends: minus and plus buttons beside the value.</summary>
    Stepper,
}

/// <summary>
/// One entry of a choice row's list: the value stored, and the text key of what the list shows, read in
/// the language <paramref name="SaidIn"/> names when it names one (a language's own name), else in the game's.
/// </summary>
public sealed record CornerOption(string Value, string Text, string? SaidIn = null);

/// <summary>
/// One row of the parents' corner, as data: the corner draws every row from the one row template of its
/// scene, so a new setting is a new entry in <see cref="ParentsCornerRows.Shipped"/> and its icon's SVG
/// (named in the corner's <c>Icons</c>). Texts are keys into the content's text tables (<c>texts/en.json</c>
/// and each language's): a row's title is <c>Text + ".title"</c>, its one line of explanation <c>Text + ".line"</c>.
/// </summary>
public sealed record CornerRow
{
    public required CornerRowKind Kind { get; init; }
    /// <summary>The row's object in the panel, and what its buttons pass to the corner.</summary>
    public required string Name { get; init; }
    /// <summary>The setting the row shows and changes; an action row may have none.</summary>
    public string? Key { get; init; }
    /// <summary>The picture at the row's left, fitted into the template's icon box.</summary>
    public required string Icon { get; init; }
    /// <summary>The stem of the row's text keys.</summary>
    public required string Text { get; init; }
    /// <summary>A value a classroom's defaults may fix: then the row shows a padlock and does not turn.</summary>
    public bool MayLock { get; init; }

    /// <summary>A switch: what follows at once from the new state (the window's full screen, say).</summary>
    public Action<Engine, bool>? Changed { get; init; }

    /// <summary>A choice: what follows at once from the entry chosen (the texts in a new language, say).</summary>
    public Action<Engine, string>? Chosen { get; init; }

    /// <summary>An action: what it does once the grown-up has said yes.</summary>
    public Action<Engine>? Run { get; init; }

    /// <summary>A choice: its entries, the first being the default while nothing is stored.</summary>
    public IReadOnlyList<CornerOption> Options { get; init; } = [];

    /// <summary>A stepper: its ends, its step and its value while nothing is stored.</summary>
    public int Min { get; init; }
    public int Max { get; init; }
    public int Step { get; init; } = 1;
    public int Default { get; init; }
    /// <summary>A stepper: the text key of how a value reads, "{0}" standing for the number ("{0} s").</summary>
    public string? Unit { get; init; }
    /// <summary>A stepper: how many stored steps make one of the number shown (10 stores tenths: 15 reads "1.5").</summary>
    public int PerShown { get; init; } = 1;

    public string TitleKey => Text + ".title";
    public string LineKey => Text + ".line";
    /// <summary>An action: the question in place of the line while it waits for yes or no.</summary>
    public string QuestionKey => Text + ".question";
    /// <summary>An action: what the line says once it is done.</summary>
    public string DoneKey => Text + ".done";

    public static CornerRow Switch(string name, string key, string icon, string text, bool mayLock = true, Action<Engine, bool>? changed = null) =>
        new() { Kind = CornerRowKind.Switch, Name = name, Key = key, Icon = icon, Text = text, MayLock = mayLock, Changed = changed };

    public static CornerRow Action(string name, Action<Engine> run, string icon, string text, string? lockKey = null) =>
        new() { Kind = CornerRowKind.Action, Name = name, Key = lockKey, Icon = icon, Text = text, MayLock = lockKey is not null, Run = run };

    public static CornerRow Choice(string name, string key, string icon, string text, IReadOnlyList<CornerOption> options, bool mayLock = true, Action<Engine, string>? chosen = null) =>
        new() { Kind = CornerRowKind.Choice, Name = name, Key = key, Icon = icon, Text = text, MayLock = mayLock, Options = options, Chosen = chosen };

    public static CornerRow Stepper(string name, string key, string icon, string text, int min, int max, int @default, string unit, int step = 1, bool mayLock = true, int perShown = 1) =>
        new() { Kind = CornerRowKind.Stepper, Name = name, Key = key, Icon = icon, Text = text, MayLock = mayLock, Min = min, Max = max, Default = @default, Step = step, Unit = unit, PerShown = perShown };

    /// <summary>A stepper: how a stored value reads, in <paramref name="unit"/>'s words ("1.5 s").</summary>
    public string Reading(string unit, int value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, unit, PerShown == 1 ? value : value / (double)PerShown);

    /// <summary>Every text key this row shows, in any of its states.</summary>
    public IEnumerable<string> TextKeys()
    {
        yield return TitleKey;
        yield return LineKey;
        if (Kind == CornerRowKind.Action)
        {
            yield return QuestionKey;
            yield return DoneKey;
        }
        foreach (var option in Options) yield return option.Text;
        if (Unit is not null) yield return Unit;
    }

    /// <summary>
    /// What is wrong with a table of rows, one line each (empty when nothing is): each told with the row's
    /// name, so a row added with a missing text, a stray icon or a stepper whose ends cross is refused when
    /// the game starts instead of showing blank or failing when a grown-up presses it.
    /// </summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<CornerRow> rows, Func<string, bool> hasText, IEnumerable<string> icons)
    {
        var problems = new List<string>();
        var known = new HashSet<string>(icons, StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            string who = $"the row \"{row.Name}\"";
            if (!names.Add(row.Name)) problems.Add($"{who} is in the table twice");
            if (!known.Contains(row.Icon)) problems.Add($"{who} shows the icon \"{row.Icon}\", which is not among the corner's Icons");
            foreach (var key in row.TextKeys())
                if (!hasText(key)) problems.Add($"{who} needs the text \"{key}\", which the texts do not hold");
            if (row.Kind != CornerRowKind.Action && string.IsNullOrEmpty(row.Key)) problems.Add($"{who} has no setting to show");
            switch (row.Kind)
            {
                case CornerRowKind.Action when row.Run is null:
                    problems.Add($"{who} is an action with nothing to do");
                    break;
                case CornerRowKind.Choice when row.Options.Count == 0:
                    problems.Add($"{who} is a choice with nothing to choose");
                    break;
                case CornerRowKind.Choice when row.Options.Select(o => o.Value).Distinct(StringComparer.Ordinal).Count() != row.Options.Count:
                    problems.Add($"{who} offers one value twice");
                    break;
                case CornerRowKind.Stepper when !(row.Min < row.Max && row.Step > 0 && row.PerShown > 0 && row.Default >= row.Min && row.Default <= row.Max && row.Unit is not null):
                    problems.Add($"{who} steps from {row.Min} to {row.Max} by {row.Step} from {row.Default}, which is no stepper");
                    break;
            }
        }
        return problems;
    }
}

/// <summary>The rows of the parents' corner, in the order they show, four to a page.</summary>
public static class ParentsCornerRows
{
    public static readonly IReadOnlyList<CornerRow> Shipped =
    [
        CornerRow.Switch("TapToPlace", ParentSettings.TapToPlaceKey, "hand", "corner.tap_to_place"),
        CornerRow.Switch("Kiosk", ParentSettings.KioskKey, "icon_kiosk", "corner.kiosk", changed: static (engine, _) => KioskMode.Apply(engine)),
        // Switched on, the state of this moment is the one last left, until a switch on the menu changes it.
        CornerRow.Switch("KeepSound", ParentSettings.KeepSoundKey, "icon_keep_sound", "corner.keep_sound",
            changed: static (_, on) => { if (on) SoundManager.instance?.KeepState(); }),
        // On the first page: a grown-up who cannot read the game's language finds it at once. The computer's
        // language first; then each language by its own name. The texts change at once.
        CornerRow.Choice("Language", GameTexts.SettingKey, "icon_language", "corner.language",
            [new("", "corner.language.auto"), .. TextTables.Languages.Select(l => new CornerOption(l, CornerTexts.LanguageNameKey, l))],
            chosen: static (engine, _) => engine.Services.Texts.Relabel(engine)),
        // While never pressed it follows tap to place, and shows so.
        CornerRow.Switch("GentleDrops", GentleDrops.SettingKey, "icon_gentle_drops", "corner.gentle_drops"),
        CornerRow.Switch("CalmMotion", ParentSettings.CalmMotionKey, "icon_calm_motion", "corner.calm_motion"),
        CornerRow.Switch("BigPointer", ParentSettings.BigPointerKey, "demo_finger", "corner.big_pointer"),
        CornerRow.Action("ClearAlbum", static engine => engine.Services.Album.Clear(), "icon_clear_album", "corner.clear_album"),
        // The focus ring steps by itself over what matters now, and one press of Space acts.
        CornerRow.Switch("SwitchAccess", KeyPlay.SwitchKey, "icon_switch", "corner.switch_access"),
        CornerRow.Stepper("SwitchSpeed", KeyPlay.SwitchSpeedKey, "icon_switch_speed", "corner.switch_speed",
            KeyPlay.QuickestSwitch, KeyPlay.SlowestSwitch, KeyPlay.DefaultSwitch, "corner.seconds", step: KeyPlay.SwitchStep, perShown: 10),
    ];
}
