using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Play without a pointer. The arrows or Tab (Shift+Tab back) move a focus ring over what can be pressed or
/// picked now, the hand's item (or what the hand points at) first; Space or Enter acts on it, as a touch
/// there would: a button is pressed, an item is lifted and, pressed again, carried to its place (the drag
/// session's carry mode, whatever the tap to place setting), a door is tapped, the cake bitten. Each press
/// is a touch handed to the engine at the start of the frame, so it goes the one way a finger's touch goes.
/// While the gate is up a digit key presses the gate's key of that digit. With switch access on (a parents'
/// setting) the ring steps by itself, every few seconds, over the few things that matter now, and one
/// press of Space (or Enter) acts. The ring shows once a key is used, or while switch access is on; a
/// real touch puts it away. It lives in the launch scene for the whole run.
/// </summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class KeyPlay : Behaviour, IKeyTouches
{
    /// <summary>The stored settings of switch access: on (1), and how long the ring stays on each thing, in tenths of a second.</summary>
    public const string SwitchKey = "SWITCH_ACCESS", SwitchSpeedKey = "SWITCH_SPEED";
    public const int SlowestSwitch = 40, QuickestSwitch = 10, SwitchStep = 5, DefaultSwitch = 15;

    /// <summary>The ring's pictures: a corner of its band (the top-left one) and a piece of its straight band (the top one).</summary>
    public Sprite? Corner;
    public Sprite? Edge;

    /// <summary>How far the ring's band stands off the box it marks, and how far it breathes in and out, in world units.</summary>
    public const float Standoff = 0.02f, Breath = 0.04f, BreathsPerSecond = 1f;
    /// <summary>The size of a corner picture and the band's thickness, in world units.</summary>
    public const float CornerSize = 0.4f;
    /// <summary>How far a bite's point moves on over the cake while it looks for cake left, in world units.</summary>
    public const float BiteGrid = 0.25f;

    private enum Kind { Button, Item, Press, Place, Bite }

    /// <summary>One thing the ring can mark: what it is, its box, and where a press on it touches.</summary>
    private readonly record struct Focus(Kind Kind, object Id, Bounds Box, Vector2 At);

    private readonly List<Focus> _targets = new();
    private readonly List<Button> _buttons = new();
    private Bounds _view;
    private readonly GameObject[] _pieces = new GameObject[8];
    private object? _firstId, _focusedId;
    private int _at, _lead;
    private bool _keysUsed;
    private float _stepClock, _breathClock;

    // A press under way: it began last frame and ends in this one.
    private bool _pressEnds;
    private Vector2 _pressAt;
    /// <summary>Keys that came in the frame a key's touch was let go, acted on in the next one.</summary>
    private KeyPresses _waiting;

    /// <summary>The ring shows, and over what (world units); null when it does not.</summary>
    public Bounds? Marked { get; private set; }

    /// <summary>The object the ring marks (a button's, the item, the place, the cake), or null.</summary>
    public GameObject? MarkedObject { get; private set; }

    /// <summary>The button the ring marks, or null (it marks none, or an item, a place, the cake).</summary>
    public Button? MarkedButton { get; private set; }

    /// <summary>How many things the ring can go to now.</summary>
    public int Choices => _targets.Count;

    protected override void Awake()
    {
        // The launch scene opened again (a replay) finds the ring of the run already there.
        if (Engine.KeyTouches is KeyPlay { GameObject.IsDestroyed: false } kept && !ReferenceEquals(kept, this))
        {
            GameObject.Destroy();
            return;
        }
        Engine.KeyTouches = this;
        GameObject.DontDestroyOnLoad();
        for (int i = 0; i < _pieces.Length; i++)
        {
            var piece = Engine.CreateObject(i < 4 ? $"Corner{i}" : $"Edge{i - 4}", GameObject);
            var image = piece.AddComponent<Image>();
            image.Sprite = i < 4 ? Corner : Edge;
            image.RaycastTarget = false;
            piece.SetActive(false);
            _pieces[i] = piece;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Engine.KeyTouches, this)) Engine.KeyTouches = null;
    }

    private bool SwitchOn => Engine.Services.Settings.GetInt(SwitchKey) == 1;

    /// <summary>Seconds the ring stays on one thing with switch access.</summary>
    public float SwitchSeconds =>
        Math.Clamp(Engine.Services.Settings.GetInt(SwitchSpeedKey, DefaultSwitch), QuickestSwitch, SlowestSwitch) / 10f;

    public FrameInput Shape(in FrameInput input)
    {
        var keys = input.Keys | _waiting;
        _waiting = KeyPresses.None;
        bool switchOn = SwitchOn;
        if (_pressEnds)
        {
            _pressEnds = false;
            if (input.TouchCount == 0)
            {
                // A quick hand's next key (the answer's second digit) is not lost to the let-go.
                _waiting = keys;
                Place();
                return Touching(input, TouchPhase.Ended, _pressAt);
            }
        }
        if (input.TouchCount > 0)
        {
            // A finger is the child's own way: the ring steps aside until a key is used again.
            _keysUsed = false;
            if (!switchOn) Hide();
            return input;
        }
        if (keys == KeyPresses.None && !_keysUsed && !switchOn)
        {
            Hide();
            return input;
        }
        // The first arrow or Tab shows the ring where it starts, on the hand's item; it moves from the next.
        bool shown = Marked is not null;
        _keysUsed |= keys != KeyPresses.None;
        Gather(few: switchOn);
        Keep();
        if (!shown) keys &= ~(KeyPresses.Tab | KeyPresses.Left | KeyPresses.Right | KeyPresses.Up | KeyPresses.Down);

        FrameInput shaped = input;
        if (keys.DigitPressed() is var digit and >= 0 && GateKey(digit) is { } key)
            shaped = Press(input, SceneReading.Centre(key));
        else if ((keys & (KeyPresses.Space | KeyPresses.Enter)) != 0 && _at < _targets.Count)
            shaped = Press(input, _targets[_at].At);
        else if (keys.HasFlag(KeyPresses.Tab))
            Move(keys.HasFlag(KeyPresses.Shift) ? -1 : 1);
        else if (Arrow(keys) is { } way)
            Go(way);
        else if (switchOn && _targets.Count > 0)
        {
            _stepClock += Engine.Time.UnscaledDeltaTime;
            if (_stepClock + 1e-4f >= SwitchSeconds) Move(1);
        }
        Place();
        return shaped;
    }

    private FrameInput Press(in FrameInput input, Vector2 at)
    {
        _stepClock = 0f;
        _pressEnds = true;
        _pressAt = at;
        return Touching(input, TouchPhase.Began, at);
    }

    private FrameInput Touching(in FrameInput input, TouchPhase phase, Vector2 at)
    {
        var screen = Engine.Camera.WorldToScreen(new Vector3(at, 0f), input.ScreenWidth, input.ScreenHeight);
        return new FrameInput(input.ScreenWidth, input.ScreenHeight, 1, new Touch(Touch.KeyFinger, phase, screen)) { Keys = input.Keys };
    }

    private void Move(int by)
    {
        _stepClock = 0f;
        if (_targets.Count == 0) return;
        _at = ((_at + by) % _targets.Count + _targets.Count) % _targets.Count;
        _focusedId = _targets[_at].Id;
    }

    private static Vector2? Arrow(KeyPresses keys) =>
        keys.HasFlag(KeyPresses.Right) ? Vector2.UnitX
        : keys.HasFlag(KeyPresses.Left) ? -Vector2.UnitX
        : keys.HasFlag(KeyPresses.Up) ? Vector2.UnitY
        : keys.HasFlag(KeyPresses.Down) ? -Vector2.UnitY
        : null;

    /// <summary>
    /// An arrow: the ring goes to the nearest thing that way (within a wide wedge, what lies straight ahead
    /// before what lies aside); with nothing that way it stays.
    /// </summary>
    private void Go(Vector2 way)
    {
        _stepClock = 0f;
        if (_at >= _targets.Count) return;
        var from = Centre(_targets[_at].Box);
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (i == _at) continue;
            var d = Centre(_targets[i].Box) - from;
            float ahead = Vector2.Dot(d, way);
            float aside = MathF.Abs(d.X * way.Y - d.Y * way.X);
            if (ahead <= 0.05f || aside > 2f * ahead) continue;
            float cost = ahead + 2f * aside;
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = i;
        }
        if (best < 0) return;
        _at = best;
        _focusedId = _targets[_at].Id;
    }

    private static Vector2 Centre(Bounds box) => new(box.Center.X, box.Center.Y);

    /// <summary>The ring stays on what it marked while that is still there; when the lead changes (the hand points anew), it goes to that.</summary>
    private void Keep()
    {
        if (_targets.Count == 0)
        {
            _at = 0;
            _firstId = _focusedId = null;
            return;
        }
        if (!Equals(_targets[_lead].Id, _firstId))
        {
            _firstId = _targets[_lead].Id;
            _at = _lead;
            _stepClock = 0f;
        }
        else
        {
            _at = _targets.FindIndex(t => Equals(t.Id, _focusedId));
            if (_at < 0)
            {
                _at = _lead;
                _stepClock = 0f;
            }
        }
        _focusedId = _targets[_at].Id;
    }

    // ---- what can be pressed or picked now ----

    private void Gather(bool few)
    {
        _targets.Clear();
        var modal = Engine.Ui.Modal;
        GameObject? handsButton = null;
        if (modal is null) handsButton = HandsTarget();
        GatherButtons(modal);
        if (handsButton?.GetComponent<Button>() is { } pointed && _buttons.Remove(pointed)) _targets.Add(ButtonFocus(pointed));
        int chosen = _targets.Count;
        // Tab goes over the buttons as a page is read: row by row from the top, each row from the left.
        InReadingOrder(_buttons);
        foreach (var button in _buttons)
            if (!few || modal is not null || Matters(button)) _targets.Add(ButtonFocus(button));
        if (few && _targets.Count == chosen && chosen == 0)
            foreach (var button in _buttons) _targets.Add(ButtonFocus(button));
        // The ring starts on what the hand shows, else on the first button that pulses to be pressed.
        _lead = 0;
        if (chosen == 0 && modal is null)
            for (int i = 0; i < _targets.Count; i++)
                if (_targets[i].Id is Button b && Matters(b))
                {
                    _lead = i;
                    break;
                }
    }

    /// <summary>Adds what the hand shows the way to (the item, the place, what it points at, the cake to bite); a button it points at is returned instead.</summary>
    private GameObject? HandsTarget()
    {
        if (SceneReading.Component<Scene9>(Engine) is { } party && Biting(party) is { } bite)
        {
            _targets.Add(bite);
            return null;
        }
        var hand = SceneReading.Hand(Engine);
        if (!SceneReading.Shows(hand) || hand!.GetComponent<HintHand>() is not { } guide) return null;
        if (guide.CarriesTo is { } place)
        {
            var box = SmallestBoxAt(place, colliders: true, out var target) ?? Around(place);
            _targets.Add(new Focus(Kind.Place, (object?)target ?? guide, box, place));
            return null;
        }
        var tip = guide.RestPoint;
        if (guide.WaitsToCarry)
        {
            if (SmallestBoxAt(tip, colliders: false, out var item) is { } box) _targets.Add(new Focus(Kind.Item, item!, box, tip));
            return null;
        }
        if (!guide.WaitsToPress) return null;
        if (Engine.Ui.ButtonAt(tip) is { } button) return button.GameObject;
        var pressBox = SmallestBoxAt(tip, colliders: true, out var pressed) ?? Around(tip);
        _targets.Add(new Focus(Kind.Press, (object?)pressed ?? guide, pressBox, tip));
        return null;
    }

    /// <summary>While the cake is being eaten: the cake, bitten where cake is left, from the top down.</summary>
    private Focus? Biting(Scene9 party)
    {
        if (party.IsEaten || party.EatNow is not { ActiveSelf: true } || party.EatRect?.GetComponent<BoxCollider2D>() is not { } area) return null;
        var box = area.Bounds;
        for (float y = box.Max.Y - BiteGrid / 2f; y > box.Min.Y; y -= BiteGrid)
            for (float x = box.Min.X + BiteGrid / 2f; x < box.Max.X; x += BiteGrid)
            {
                var at = new Vector2(x, y);
                if (party.HasCakeAt(at)) return new Focus(Kind.Bite, party.EatRect, CakeBox(party, box), at);
            }
        return null;
    }

    /// <summary>The cake's pictures inside the eating area (the area reaches round it), else the area.</summary>
    private static Bounds CakeBox(Scene9 party, Bounds area)
    {
        var cake = party.Cake1 is { ActiveSelf: true } ? party.Cake1 : party.Cake2 is { ActiveSelf: true } ? party.Cake2 : party.Cake3;
        return cake is { ActiveInHierarchy: true } ? DragKit.PictureBox(cake) : area;
    }

    /// <summary>
    /// The smallest box at <paramref name="point"/> of what can be touched there: of the items that may be
    /// picked (their pictures), or of the step's areas (their collision boxes).
    /// </summary>
    private Bounds? SmallestBoxAt(Vector2 point, bool colliders, out GameObject? found)
    {
        Bounds? best = null;
        GameObject? bestObject = null;
        float bestArea = float.MaxValue;
        Engine.ForEachObject(go =>
        {
            if (!go.ActiveInHierarchy) return;
            Bounds box;
            if (colliders)
            {
                if (go.GetComponent<BoxCollider2D>() is not { Enabled: true } collider) return;
                box = collider.Bounds;
            }
            else
            {
                if (go.GetComponent<DefaultInfo>() is not { IsTouchAble: true } || go.GetComponent<SpriteRenderer>() is not { Sprite: not null } sprite) return;
                if (!DragKit.TouchBox(go).Contains(point)) return;
                box = sprite.Bounds;
            }
            if (colliders && !box.Contains(point)) return;
            float area = box.Size.X * box.Size.Y;
            if (area >= bestArea) return;
            bestArea = area;
            best = box;
            bestObject = go;
        });
        found = bestObject;
        return best;
    }

    private static Bounds Around(Vector2 point) =>
        new(new Vector3(point - new Vector2(0.6f), 0f), new Vector3(point + new Vector2(0.6f), 0f));

    /// <summary>Every button a press at its middle would press now, in the order of the scene.</summary>
    private void GatherButtons(GameObject? modal)
    {
        _buttons.Clear();
        _view = DragKit.View(Engine.Camera);
        var roots = Engine.RootObjects;
        if (modal is not null) Collect(modal);
        else
            for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private void Collect(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf || ReferenceEquals(go, GameObject)) return;
        // A button waiting out of sight to slide in is not there yet.
        if (go.GetComponent<Button>() is { Interactable: true } button && SceneReading.Centre(button) is var centre
            && _view.Contains(centre) && ReferenceEquals(Engine.Ui.ButtonAt(centre), button))
            _buttons.Add(button);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>Buttons whose middles lie less than this apart in height stand in one row.</summary>
    public const float RowSlack = 0.8f;

    private readonly List<(Button Button, int Row, float X, float Y)> _reading = new();

    private void InReadingOrder(List<Button> buttons)
    {
        _reading.Clear();
        foreach (var b in buttons)
        {
            var c = SceneReading.Centre(b);
            _reading.Add((b, 0, c.X, c.Y));
        }
        _reading.Sort(static (a, b) => b.Y.CompareTo(a.Y));
        int row = 0;
        float top = _reading.Count > 0 ? _reading[0].Y : 0f;
        for (int i = 0; i < _reading.Count; i++)
        {
            if (_reading[i].Y < top - RowSlack)
            {
                row++;
                top = _reading[i].Y;
            }
            _reading[i] = _reading[i] with { Row = row };
        }
        _reading.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.X.CompareTo(b.X));
        buttons.Clear();
        foreach (var r in _reading) buttons.Add(r.Button);
    }

    /// <summary>With switch access, the buttons that matter now: the ones that pulse to be pressed, and Next.</summary>
    private bool Matters(Button button) =>
        button.GameObject.Name == SceneReading.NextName || Engine.Tweens.IsTweening(button.GameObject);

    private static Focus ButtonFocus(Button button)
    {
        var box = button.HitRect.WorldBounds(button.Transform.WorldMatrix);
        return new Focus(Kind.Button, button, box, SceneReading.Centre(button));
    }

    /// <summary>The gate's key of a digit while the gate is up.</summary>
    private Button? GateKey(int digit)
    {
        if (ParentalGate.instance is not { IsUp: true, Panel: { } panel }) return null;
        return panel.Find($"Key{digit}")?.GetComponent<Button>() is { Interactable: true } key && key.GameObject.ActiveInHierarchy ? key : null;
    }

    // ---- the ring ----

    private void Hide()
    {
        Marked = null;
        MarkedObject = null;
        MarkedButton = null;
        foreach (var piece in _pieces) piece.SetActive(false);
    }

    /// <summary>Draws the ring round the box of what it marks: four corners and four straight bands between them.</summary>
    private void Place()
    {
        if (_at >= _targets.Count)
        {
            Hide();
            return;
        }
        var focus = _targets[_at];
        Marked = focus.Box;
        MarkedButton = focus.Id as Button;
        MarkedObject = focus.Id switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
        _breathClock += Engine.Time.UnscaledDeltaTime;
        float off = Standoff + Breath * 0.5f * (1f - MathF.Cos(_breathClock * BreathsPerSecond * 2f * MathF.PI));
        var min = new Vector2(focus.Box.Min.X, focus.Box.Min.Y) - new Vector2(off + CornerSize / 2f);
        var max = new Vector2(focus.Box.Max.X, focus.Box.Max.Y) + new Vector2(off + CornerSize / 2f);
        // The corners' middles: top-left, top-right, bottom-right, bottom-left, each turned a quarter more.
        Span<Vector2> corners = [new(min.X, max.Y), new(max.X, max.Y), new(max.X, min.Y), new(min.X, min.Y)];
        var local = ToLocal();
        for (int i = 0; i < 4; i++)
        {
            SetPiece(_pieces[i], corners[i], -90f * i, new Vector2(CornerSize), local);
            var from = corners[i];
            var to = corners[(i + 1) % 4];
            // A hair longer than the gap, so no seam shows where a band meets a corner.
            float length = MathF.Max(0f, Vector2.Distance(from, to) - CornerSize + 0.02f);
            SetPiece(_pieces[4 + i], (from + to) / 2f, -90f * i, new Vector2(length, CornerSize), local);
        }
    }

    private Matrix4x4 ToLocal()
    {
        Matrix4x4.Invert(Transform.WorldMatrix, out var inverse);
        return inverse;
    }

    private static void SetPiece(GameObject piece, Vector2 centre, float degrees, Vector2 size, in Matrix4x4 toLocal)
    {
        piece.SetActive(size.X > 1e-3f);
        var local = Vector3.Transform(new Vector3(centre, 0f), toLocal);
        float scale = Vector3.TransformNormal(Vector3.UnitX, toLocal).Length();
        piece.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        piece.Transform.LocalRotation = Angles.FromZ(degrees);
        piece.GetComponent<Image>()!.Size = size * scale;
    }
}
