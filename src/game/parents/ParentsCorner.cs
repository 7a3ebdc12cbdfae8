using System.Globalization;
using System.Numerics;
using System.Reflection;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The parents' corner on the main menu, behind the grown-ups' gate: a panel of rows, four to a page,
/// each a setting stored the moment it is changed. The rows are data (<see cref="ParentsCornerRows"/>),
/// each drawn from the scene's one row template: a switch turned by a press anywhere on its row, an
/// action that asks to be sure first, a choice that opens its list, or a stepper. A value a classroom's
/// defaults fix shows with a padlock and a note, and does not change.
/// The corner asks the gate itself, whatever asks for it, and its rows answer only while it is open:
/// a scene file that binds the lock to another operation still meets the gate.
/// </summary>
[RequiredInScene(SceneNames.MainMenu)]
public sealed class ParentsCorner : Behaviour, IContentCheck, IWritesText
{
    /// <summary>The veil and the panel, hidden in the scene until the gate is passed; while shown, a modal layer.</summary>
    public GameObject? Window;
    public GameObject? Panel;
    /// <summary>The panel's own heading, which gives way to a list's.</summary>
    public GameObject? Heading;

    /// <summary>The row every row is drawn from, placed where the first row of a page goes; hidden itself.</summary>
    public GameObject? Row;
    /// <summary>How far below each other the rows of a page stand, in canvas units.</summary>
    public float RowPitch = 132f;
    public Sprite? SwitchOn;
    public Sprite? SwitchOff;
    /// <summary>Every row's icon, by the name its row gives.</summary>
    public Sprite[] Icons = [];

    /// <summary>The round arrows to the page before and after, and the dot each page shows, the current one filled.</summary>
    public GameObject? Previous;
    public GameObject? Next;
    public GameObject? Dot;
    public float DotPitch = 34f;
    public Sprite? DotOn;
    public Sprite? DotOff;

    /// <summary>A choice's list, in place of the rows: its heading, its entries drawn from one entry, paged as the rows are.</summary>
    public GameObject? List;
    public Label? ListTitle;
    public Label? ListLine;
    public GameObject? Option;
    public Sprite? OptionOn;
    public Sprite? OptionOff;
    public int OptionColumns = 3;
    public int OptionRows = 6;
    public float OptionColumnPitch = 320f;
    public float OptionRowPitch = 80f;

    /// <summary>Rows to a page: enough to read at a glance, few enough for rows a finger can hit.</summary>
    public const int RowsPerPage = 4;
    /// <summary>A fixed value's switch and value, faded: there, but not to be turned.</summary>
    public const float LockedAlpha = 0.45f;

    private static readonly Vector3 LockShake = new(8f, 0f, 0f);

    private IReadOnlyList<CornerRow> _rows = ParentsCornerRows.Shipped;
    /// <summary>A test's own texts in place of the game's tables, or null.</summary>
    private IReadOnlyDictionary<string, string>? _texts;
    private readonly List<RowView> _views = new();
    private readonly List<GameObject> _dots = new();
    private readonly List<(GameObject Root, Image Picture, string Value)> _options = new();
    private bool _built, _open;
    private int _page;
    private RowView? _listed;

    private static void Click() => SoundManager.instance?.Play_BtnClick();

    /// <summary>The corner is showing: the gate was passed and Done not yet pressed.</summary>
    public bool IsOpen => _open;

    /// <summary>The page showing, from 0: of the rows, or of the list while one is open.</summary>
    public int Page => _page;

    /// <summary>The choice whose list is open, or null.</summary>
    public string? OpenList => _listed?.Data.Name;

    /// <summary>
    /// Shows <paramref name="rows"/> with <paramref name="texts"/> in place of the shipped rows and the
    /// game's text tables, from the next time the corner opens (a test's own rows).
    /// </summary>
    public void Use(IReadOnlyList<CornerRow> rows, IReadOnlyDictionary<string, string> texts)
    {
        _rows = rows;
        _texts = texts;
        foreach (var view in _views) view.Root.Destroy();
        _views.Clear();
        _built = false;
    }

    private string Say(string key) => _texts is { } own ? own.GetValueOrDefault(key, "") : Engine.Services.Texts.Say(Engine, key) ?? "";

    private string Say(CornerOption option) => option.SaidIn is { } language && _texts is null
        ? Engine.Services.Texts.Tables.Say(language, option.Text) ?? ""
        : Say(option.Text);

    /// <summary>The menu's parents button: a click, then the gate, then the corner.</summary>
    [ButtonOperation]
    public void BtnParents_Click()
    {
        Click();
        Open();
    }

    /// <summary>Asks the gate, and opens the corner once a grown-up has passed it.</summary>
    public void Open() => ParentalGate.Ask(Show);

    private void Show()
    {
        // The gate outlives the menu: a corner whose menu has gone has nothing left to open.
        if (GameObject.IsDestroyed) return;
        if (!_built) Build();
        _open = true;
        foreach (var view in _views) view.Reset();
        CloseList();
        ShowPage(0);
        Window!.SetActive(true);
        Engine.Ui.OpenModal(Window);
        ParentalGate.PopIn(Panel!);
    }

    /// <summary>The corner's way back to the menu: its veil covers the menu until it is pressed.</summary>
    [ButtonOperation(RequiredAt = "Window/Panel/BtnDone")]
    public void Done_Click()
    {
        if (!_open) return;
        _open = false;
        Click();
        Panel!.KillTweens();
        Window!.SetActive(false);
        Engine.Ui.CloseModal(Window);
    }

    /// <summary>A press on a row: turns a switch, asks an action to be sure, opens a choice's list.</summary>
    [ButtonOperation]
    public void Row_Click(string row)
    {
        if (Live(row) is not { } view) return;
        Settle(view);
        if (view.Locked)
        {
            // Fixed for this computer: the padlock says so, and nothing changes.
            SoundManager.instance?.Play_NotNow();
            view.Lock.GameObject.KillTweens();
            view.Lock.Transform.LocalPosition = view.LockPlace;
            view.Lock.Transform.ShakePosition(0.4f, LockShake, 10, 0f);
            return;
        }
        var data = view.Data;
        switch (data.Kind)
        {
            case CornerRowKind.Switch:
                Click();
                bool on = !ParentSettings.IsOn(Engine, data.Key!);
                ParentSettings.Set(Engine, data.Key!, on);
                view.Show();
                data.Changed?.Invoke(Engine, on);
                break;
            case CornerRowKind.Action when !view.Asking:
                Click();
                view.Asking = true;
                view.Said = null;
                view.Show();
                break;
            case CornerRowKind.Choice:
                Click();
                ShowList(view);
                break;
        }
    }

    /// <summary>An action's tick: it is done, and its line says so.</summary>
    [ButtonOperation]
    public void Yes_Click(string row)
    {
        if (Live(row) is not { Asking: true } view) return;
        Click();
        view.Asking = false;
        view.Data.Run!(Engine);
        view.Said = view.Data.DoneKey;
        view.Show();
    }

    /// <summary>An action's cross: nothing is done.</summary>
    [ButtonOperation]
    public void No_Click(string row)
    {
        if (Live(row) is not { Asking: true } view) return;
        Click();
        view.Asking = false;
        view.Show();
    }

    /// <summary>A stepper's minus: one step down, never below its end.</summary>
    [ButtonOperation]
    public void Less_Click(string row) => StepBy(row, -1);

    /// <summary>A stepper's plus: one step up, never above its end.</summary>
    [ButtonOperation]
    public void More_Click(string row) => StepBy(row, 1);

    private void StepBy(string row, int direction)
    {
        if (Live(row) is not { Locked: false, Data.Kind: CornerRowKind.Stepper } view) return;
        Settle(view);
        var data = view.Data;
        int value = Math.Clamp(view.StepperValue() + direction * data.Step, data.Min, data.Max);
        if (value == view.StepperValue()) return;
        Click();
        Engine.Services.Settings.SetInt(data.Key!, value);
        view.Show();
    }

    /// <summary>An entry of the open list: it is stored, and the corner shows its rows again with it.</summary>
    [ButtonOperation]
    public void Option_Click(string value)
    {
        if (!_open || _listed is not { Locked: false } view) return;
        if (!view.Data.Options.Any(o => o.Value == value)) return;
        Click();
        Engine.Services.Settings.SetString(view.Data.Key!, value);
        view.Data.Chosen?.Invoke(Engine, value);
        int page = view.Index / RowsPerPage;
        CloseList();
        ShowPage(page);
    }

    /// <summary>The list's cross: back to the rows, nothing chosen.</summary>
    [ButtonOperation]
    public void ListClose_Click()
    {
        if (!_open || _listed is not { } view) return;
        Click();
        int page = view.Index / RowsPerPage;
        CloseList();
        ShowPage(page);
    }

    [ButtonOperation]
    public void Previous_Click() => Turn(-1);

    [ButtonOperation]
    public void Next_Click() => Turn(1);

    private void Turn(int by)
    {
        if (!_open) return;
        int page = _page + by;
        if (page < 0 || page >= PageCount) return;
        Click();
        ShowPage(page);
    }

    private int PageCount => _listed is { } list
        ? Pages(list.Data.Options.Count, OptionColumns * OptionRows)
        : Pages(_views.Count, RowsPerPage);

    private static int Pages(int count, int perPage) => Math.Max(1, (count + perPage - 1) / perPage);

    /// <summary>A press elsewhere answers an action's question with no: nothing is done unless its own tick is pressed.</summary>
    private void Settle(RowView pressed)
    {
        foreach (var view in _views)
        {
            if (ReferenceEquals(view, pressed) || !view.Asking) continue;
            view.Asking = false;
            view.Show();
        }
    }

    /// <summary>The row named <paramref name="row"/> while it can be pressed: the corner open, the row on the page showing.</summary>
    private RowView? Live(string row)
    {
        if (!_open || _listed is not null) return null;
        foreach (var view in _views)
            if (view.Data.Name == row) return view.Root.ActiveSelf ? view : null;
        return null;
    }

    private void ShowPage(int page)
    {
        _page = page;
        if (_listed is { } list) ShowOptions(list);
        else
        {
            for (int i = 0; i < _views.Count; i++)
            {
                var view = _views[i];
                bool here = i / RowsPerPage == page;
                if (!here) view.Reset();
                view.Root.SetActive(here);
                if (here) view.Show();
            }
        }
        int pages = PageCount;
        Previous!.SetActive(page > 0);
        Next!.SetActive(page < pages - 1);
        ShowDots(pages, page);
    }

    private void ShowDots(int pages, int page)
    {
        while (_dots.Count < pages) _dots.Add(Dot!.Clone());
        float first = -(pages - 1) * DotPitch * 0.5f;
        var place = Dot!.Transform.LocalPosition;
        for (int i = 0; i < _dots.Count; i++)
        {
            var dot = _dots[i];
            // One page needs no dots.
            dot.SetActive(pages > 1 && i < pages);
            dot.Name = $"Dot{i + 1}";
            dot.Transform.LocalPosition = place + new Vector3(first + i * DotPitch, 0f, 0f);
            dot.GetComponent<Image>()!.Sprite = i == page ? DotOn : DotOff;
        }
    }

    private void ShowList(RowView view)
    {
        _listed = view;
        foreach (var row in _views) row.Root.SetActive(false);
        Heading!.SetActive(false);
        List!.SetActive(true);
        ListTitle!.Text = Say(view.Data.TitleKey);
        ListLine!.Text = Say(view.Data.LineKey);
        foreach (var (root, _, _) in _options) root.Destroy();
        _options.Clear();
        var press = Operation(nameof(Option_Click));
        foreach (var option in view.Data.Options)
        {
            var root = Option!.Clone();
            root.Name = "Option_" + option.Value;
            root.GetComponent<Button>()!.OnClick = new SceneBinding(this, press, option.Value).Invoke;
            root.Find("Label")!.GetComponent<Label>()!.Text = Say(option);
            _options.Add((root, root.GetComponent<Image>()!, option.Value));
        }
        string chosen = view.ChoiceValue();
        int at = Math.Max(0, view.Data.Options.ToList().FindIndex(o => o.Value == chosen));
        ShowPage(at / (OptionColumns * OptionRows));
    }

    private void ShowOptions(RowView view)
    {
        int perPage = OptionColumns * OptionRows;
        string chosen = view.ChoiceValue();
        var origin = Option!.Transform.LocalPosition;
        for (int i = 0; i < _options.Count; i++)
        {
            var (root, picture, value) = _options[i];
            int slot = i % perPage;
            root.SetActive(i / perPage == _page);
            root.Transform.LocalPosition = origin + new Vector3(slot % OptionColumns * OptionColumnPitch, -(slot / OptionColumns) * OptionRowPitch, 0f);
            picture.Sprite = value == chosen ? OptionOn : OptionOff;
        }
    }

    private void CloseList()
    {
        _listed = null;
        foreach (var (root, _, _) in _options) root.Destroy();
        _options.Clear();
        List!.SetActive(false);
        Heading!.SetActive(true);
    }

    private static MethodInfo Operation(string name) => typeof(ParentsCorner).GetMethod(name)!;

    /// <summary>Draws every row from the template once, each with its own bindings, in page order.</summary>
    private void Build()
    {
        _built = true;
        var place = Row!.Transform.LocalPosition;
        for (int i = 0; i < _rows.Count; i++)
        {
            var data = _rows[i];
            var root = Row.Clone();
            root.Name = data.Name;
            root.Transform.LocalPosition = place - new Vector3(0f, i % RowsPerPage * RowPitch, 0f);
            Bind(root, nameof(Row_Click), data.Name);
            foreach (var (child, operation) in new[] { ("Minus", nameof(Less_Click)), ("Plus", nameof(More_Click)), ("Yes", nameof(Yes_Click)), ("No", nameof(No_Click)) })
                Bind(root.Find(child)!, operation, data.Name);
            var view = new RowView(this, data, i, root);
            view.FitIcon(Icons.FirstOrDefault(s => s.Name == data.Icon), Row.Find("Icon")!.GetComponent<Image>()!.Size);
            _views.Add(view);
        }
    }

    private void Bind(GameObject button, string operation, string row) =>
        button.GetComponent<Button>()!.OnClick = new SceneBinding(this, Operation(operation), row).Invoke;

    /// <summary>The template's parts, the list's and the rows' own data: a row that cannot show is refused before the game starts.</summary>
    public void CheckContent(ContentProblems problems)
    {
        var row = Row;
        foreach (var name in new[] { "Icon", "Switch", "Go", "Lock" }) problems.Component<Image>(problems.Child(row, name, nameof(Row)), nameof(Row));
        foreach (var name in new[] { "Title", "Line", "Value" }) problems.Component<Label>(problems.Child(row, name, nameof(Row)), nameof(Row));
        foreach (var name in new[] { "Minus", "Plus", "Yes", "No" }) problems.Component<Button>(problems.Child(row, name, nameof(Row)), nameof(Row));
        problems.Component<Button>(row, nameof(Row));
        problems.Component<Image>(Dot, nameof(Dot));
        problems.Component<Button>(Option, nameof(Option));
        problems.Component<Label>(problems.Child(Option, "Label", nameof(Option)), nameof(Option));
        if (_texts is null && problems.Tables.IsEmpty) return;
        Func<string, bool> hasText = _texts is { } own ? own.ContainsKey : problems.Tables.Has;
        foreach (var problem in CornerRow.Problems(_rows, hasText, Icons.Select(s => s.Name)))
            problems.Add(null, nameof(Icons), problem);
    }

    /// <summary>Every text of every row, in each of its states and in every language, at the size its label draws it.</summary>
    public void AddWrittenTexts(ShownTexts texts)
    {
        float Size(string child) => Row?.Find(child)?.GetComponent<Label>()?.FontSize ?? 0f;
        float optionSize = Option?.Find("Label")?.GetComponent<Label>()?.FontSize ?? 0f;
        // In every language the tables hold, or a test's own texts.
        IEnumerable<string> All(string key) => _texts is { } own ? [own.GetValueOrDefault(key, "")] : texts.Tables.InEveryLanguage(key);
        IEnumerable<string> Named(CornerOption option) => option.SaidIn is { } language && _texts is null
            ? [texts.Tables.Say(language, option.Text) ?? ""]
            : All(option.Text);
        void Add(IEnumerable<string> said, float size) { foreach (var text in said) texts.Add(text, size); }

        Add(All(CornerTexts.LockedKey), Size("Line"));
        foreach (var row in _rows)
        {
            Add(All(row.TitleKey), Size("Title"));
            Add(All(row.LineKey), Size("Line"));
            if (ListTitle is not null) Add(All(row.TitleKey), ListTitle.FontSize);
            if (ListLine is not null) Add(All(row.LineKey), ListLine.FontSize);
            if (row.Kind == CornerRowKind.Action)
            {
                Add(All(row.QuestionKey), Size("Line"));
                Add(All(row.DoneKey), Size("Line"));
            }
            foreach (var option in row.Options)
            {
                Add(Named(option), Size("Value"));
                Add(Named(option), optionSize);
            }
            if (row.Kind == CornerRowKind.Stepper)
                foreach (var unit in All(row.Unit!))
                    for (int v = row.Min; v <= row.Max; v += row.Step) texts.Add(row.Reading(unit, v), Size("Value"));
        }
    }


    /// <summary>One row as drawn: its parts in the template, and what it shows for its data and the stored settings.</summary>
    private sealed class RowView
    {
        private readonly ParentsCorner _corner;

        public RowView(ParentsCorner corner, CornerRow data, int index, GameObject root)
        {
            _corner = corner;
            Data = data;
            Index = index;
            Root = root;
            Icon = Part<Image>("Icon");
            Title = Part<Label>("Title");
            Line = Part<Label>("Line");
            Switch = Part<Image>("Switch");
            Value = Part<Label>("Value");
            Go = Part<Image>("Go");
            Lock = Part<Image>("Lock");
            Minus = root.Find("Minus")!;
            Plus = root.Find("Plus")!;
            Yes = root.Find("Yes")!;
            No = root.Find("No")!;
            // Beside a switch, which still shows; where the arrow or the buttons were on any other row, which hide them.
            LockPlace = data.Kind == CornerRowKind.Switch ? Lock.Transform.LocalPosition : Go.Transform.LocalPosition;
            Lock.Transform.LocalPosition = LockPlace;
            _switchColor = Switch.Color;
            _valueColor = Value.Color;
        }

        private T Part<T>(string name) where T : class => Root.Find(name)!.GetComponent<T>()!;

        public CornerRow Data { get; }
        public int Index { get; }
        public GameObject Root { get; }
        public Image Icon { get; }
        public Label Title { get; }
        public Label Line { get; }
        public Image Switch { get; }
        public Label Value { get; }
        public Image Go { get; }
        public Image Lock { get; }
        public GameObject Minus { get; }
        public GameObject Plus { get; }
        public GameObject Yes { get; }
        public GameObject No { get; }
        public Vector3 LockPlace { get; }
        private readonly Rgba _switchColor, _valueColor;

        /// <summary>An action waiting for its tick or cross.</summary>
        public bool Asking { get; set; }
        /// <summary>The text key the line says in place of the explanation (an action done), until the corner is left.</summary>
        public string? Said { get; set; }

        private Engine Engine => _corner.Engine;

        public bool Locked => Data.MayLock && Data.Key is { } key && ParentSettings.IsLocked(Engine, key);

        public int StepperValue() => Math.Clamp(Engine.Services.Settings.GetInt(Data.Key!, Data.Default), Data.Min, Data.Max);

        /// <summary>The stored value, or the first entry's while none (or one no longer offered) is stored.</summary>
        public string ChoiceValue()
        {
            string? stored = Engine.Services.Settings.GetString(Data.Key!);
            foreach (var option in Data.Options)
                if (option.Value == stored) return stored;
            return Data.Options[0].Value;
        }

        public void Reset()
        {
            Asking = false;
            Said = null;
            Lock.GameObject.KillTweens();
            Lock.Transform.LocalPosition = LockPlace;
        }

        /// <summary>A stepper's end reached: its button there fades and takes no press.</summary>
        private static void Reachable(GameObject button, bool can)
        {
            button.GetComponent<Button>()!.Interactable = can;
            var picture = button.GetComponent<Image>()!;
            picture.Color = picture.Color.WithAlpha(can ? 1f : LockedAlpha);
        }

        public void FitIcon(Sprite? picture, Vector2 box)
        {
            Icon.Sprite = picture;
            if (picture is null) return;
            // Each icon keeps its own shape, no larger than it is drawn, inside the same box.
            var own = picture.Size / Canvas.UnitScale;
            float scale = MathF.Min(1f, MathF.Min(box.X / own.X, box.Y / own.Y));
            Icon.Size = own * scale;
        }

        public void Show()
        {
            var kind = Data.Kind;
            bool locked = Locked;
            Title.Text = _corner.Say(Data.TitleKey);
            Line.Text = _corner.Say(locked ? CornerTexts.LockedKey : Asking ? Data.QuestionKey : Said ?? Data.LineKey);
            Lock.GameObject.SetActive(locked);
            var faded = locked ? LockedAlpha : 1f;

            Switch.GameObject.SetActive(kind == CornerRowKind.Switch);
            if (kind == CornerRowKind.Switch)
            {
                Switch.Sprite = ParentSettings.IsOn(Engine, Data.Key!) ? _corner.SwitchOn : _corner.SwitchOff;
                Switch.Color = _switchColor.WithAlpha(_switchColor.A * faded);
            }

            bool hasValue = kind is CornerRowKind.Choice or CornerRowKind.Stepper;
            Value.GameObject.SetActive(hasValue);
            if (hasValue)
            {
                // A choice's value stands against its arrow; a stepper's between its buttons.
                Value.Align = kind == CornerRowKind.Choice ? TextAlign.Right : TextAlign.Center;
                Value.Text = kind == CornerRowKind.Choice
                    ? _corner.Say(Data.Options.First(o => o.Value == ChoiceValue()))
                    : Data.Reading(_corner.Say(Data.Unit!), StepperValue());
                Value.Color = _valueColor.WithAlpha(_valueColor.A * faded);
            }

            Go.GameObject.SetActive(!locked && !Asking && kind is CornerRowKind.Choice or CornerRowKind.Action);
            bool stepping = kind == CornerRowKind.Stepper && !locked;
            Minus.SetActive(stepping);
            Plus.SetActive(stepping);
            if (stepping)
            {
                int value = StepperValue();
                Reachable(Minus, value > Data.Min);
                Reachable(Plus, value < Data.Max);
            }
            Yes.SetActive(Asking);
            No.SetActive(Asking);
        }
    }
}
