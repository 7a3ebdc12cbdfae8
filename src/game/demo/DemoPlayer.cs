using System.Numerics;
using System.Runtime.CompilerServices;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The game playing itself, for a shop window or a parent showing what it is: from the main menu through
/// the note for parents, the cake choice (each cake in turn, one playthrough after another), every step,
/// a few bites of the cake and Home, again and again. It plays as a child would and through the same door
/// a finger comes in by: each frame it hands the engine the touch a finger would make, read off what the
/// scene shows (the hand's fingertip, where the hand hops to, the pulsing buttons), at a child's unhurried
/// pace with a pause at each step, and a finger is drawn above the game where it touches. The first real
/// touch, click or key takes over at once: a touch the demo was making is cancelled (an item in hand
/// glides home) and the player's own touch begins. Once the player has gone (a minute with no touch and
/// no key), the game goes back to the menu, whatever scene was left, and the demo plays again: a shop
/// window never stands still on a half-made cake. It stores nothing itself; pressing the note's OK or
/// Home stores what a player's press would.
/// </summary>
public sealed class DemoPlayer
{
    public const string FingerPicture = "demo_finger", TouchPicture = "demo_touch";

    /// <summary>
    /// Where the finger picture's fingertip lies, as a fraction of its size from the bottom-left corner: the
    /// hand points up and to the left from the lower right, so it never covers what it touches or carries.
    /// </summary>
    public static readonly Vector2 FingertipPivot = new(9f / 109f, 126f / 133f);

    // The pace of a child, in seconds at pace 1.
    private const float SceneSettleSeconds = 1.2f, StepDonePause = 1.2f, HoverSeconds = 0.35f, PressSeconds = 0.12f;
    private const float RestSeconds = 0.7f, BiteRest = 0.9f;
    /// <summary>How long the eat-now badge takes to pop in, after which the hand shows on the cake.</summary>
    private const float BadgeSeconds = 1.5f;
    private const float GlideSpeed = 5f, GlideShortest = 0.35f, GlideLongest = 1.1f;
    private const float DragSpeed = 3f, DragShortest = 0.6f, DragLongest = 1.6f;
    private const float HopPatience = 2.5f;
    /// <summary>Frames the hand must stand still to count as resting (it pulses in size, but its fingertip stays put).</summary>
    private const int StillFrames = 4;
    /// <summary>However fast the pace, a drag is still many moves and a press lasts a few frames.</summary>
    private const float ShortestGlide = 2f / 60f, ShortestDrag = 6f / 60f, ShortestPress = 2f / 60f;
    private const int Bites = 5;
    /// <summary>How long the player's game lies untouched (no touch, no key) before the demo comes back.</summary>
    private const float IdleReturnSeconds = 60f;

    /// <summary>Where the bites after the first land, as fractions of the biting area (from its bottom-left corner).</summary>
    private static readonly Vector2[] BitePattern = [new(0.3f, 0.62f), new(0.72f, 0.55f), new(0.5f, 0.4f), new(0.22f, 0.3f), new(0.68f, 0.28f)];

    private static readonly Vector2 FingerStart = new(5.5f, -3.6f);

    private enum Phase { Thinking, Gliding, Hovering, Pressing, AwaitingHop, Dragging, Lifting, Resting, Stopping, Stopped }

    /// <summary>One touch to make: where, and whether it may pick something up to carry where the hand hops.</summary>
    private readonly record struct Gesture(Vector2 At, bool Carries, float PauseBefore);

    private readonly Engine _engine;
    private readonly Sprite _finger, _touch;
    private readonly float _pace;
    private readonly DemoAdOverlay? _ads;
    private readonly HashSet<Button> _pressed = new();

    private Phase _phase;
    private Gesture _gesture;
    private Vector2 _at = FingerStart, _from, _to;
    private float _clock, _length, _wait, _sceneAge;
    private int _pressFrames;
    private bool _down;

    // What the scene is, found once when it opens.
    private GameObject? _hand, _next;
    private MainMenue? _menu;
    private PrivacyPolicy? _notice;
    private Button? _noticeOk;
    private SelectionScene? _selection;
    private Scene9? _party;
    private ITouchSteps? _step;

    // What has been done in this visit of the scene.
    private bool _chose, _pressedNext, _pressedPlay, _pressedHome;
    private int _bites;
    private float _eatingFrom = -1f;

    // The hand's fingertip over the last frames.
    private Vector2 _lastTip;
    private int _stillFrames;

    // A real touch that came while the demo's finger was down: the demo's is cancelled first, then the
    // player's begins in the next frame (and, if it had already ended, ends in the one after).
    private bool _owesBegan, _owesEnd;
    private Touch _owedEnd;

    private int _nextCake;

    /// <summary>How long the player who took over has left the game untouched, in seconds of the engine's clock.</summary>
    private float _idle;

    // The demo that drives each engine, so the game can tell its own play from a child's.
    private static readonly ConditionalWeakTable<Engine, DemoPlayer> Drivers = new();

    /// <summary>Whether a demo is playing the game of <paramref name="engine"/> now (the hint hand then leaves the showing to it).</summary>
    public static bool PlaysOn(Engine engine) => Drivers.TryGetValue(engine, out var demo) && demo.IsPlaying;

    /// <param name="pace">1 is a child's pace; larger is quicker (the window test), never quicker than a few frames a touch.</param>
    /// <param name="firstCake">The cake of the first playthrough; the next ones take the others in turn.</param>
    /// <param name="ads">The demo ads' card, which the demo closes as a child would once its close button shows.</param>
    public DemoPlayer(Engine engine, Sprite finger, Sprite touch, float pace = 1f, int firstCake = 1, DemoAdOverlay? ads = null)
    {
        if (!(pace > 0f)) throw new ArgumentOutOfRangeException(nameof(pace), "the pace must be above 0");
        _engine = engine;
        _finger = finger;
        _touch = touch;
        _pace = pace;
        _ads = ads;
        _nextCake = firstCake is >= 1 and <= 3 ? firstCake : 1;
        Drivers.AddOrUpdate(engine, this);
        engine.SceneLoaded += SceneOpened;
        if (engine.ActiveScene is { } open) SceneOpened(open);
    }

    /// <summary>The demo is playing (a real touch or key has not taken over yet).</summary>
    public bool IsPlaying => _phase is not (Phase.Stopping or Phase.Stopped);

    /// <summary>How many times the demo has pressed Home after eating the cake.</summary>
    public int Playthroughs { get; private set; }

    /// <summary>Where the demo's finger is, in world units.</summary>
    public Vector2 Finger => _at;

    /// <summary>The pictures the demo draws above every scene.</summary>
    public IReadOnlyList<Sprite> Pictures => [_finger, _touch];

    public bool FingerDown => _down;

    /// <summary>A key was pressed: the player takes over at the next frame, or, having taken over, is still there.</summary>
    public void Stop()
    {
        _idle = 0f;
        if (IsPlaying) _phase = _down ? Phase.Stopping : Phase.Stopped;
    }

    /// <summary>
    /// The input the engine gets this frame, in place of <paramref name="real"/> while the demo plays. Call
    /// it once a frame, before the engine's frame.
    /// </summary>
    public FrameInput Drive(in FrameInput real) => Touches(real) with { Keys = real.Keys };

    private FrameInput Touches(in FrameInput real)
    {
        if (_phase == Phase.Stopped) return AfterHandOver(real);
        if (real.TouchCount > 0 && IsPlaying)
        {
            if (!_down)
            {
                _phase = Phase.Stopped;
                return real;
            }
            _owesBegan = true;
            _phase = Phase.Stopping;
        }
        if (_phase == Phase.Stopping)
        {
            _phase = Phase.Stopped;
            _down = false;
            return Touching(real, TouchPhase.Cancelled);
        }

        float dt = _engine.Time.UnscaledDeltaTime;
        _sceneAge += dt;
        WatchHand();
        return _phase switch
        {
            Phase.Thinking => Think(real),
            Phase.Gliding => Glide(real, dt),
            Phase.Hovering => Hover(real, dt),
            Phase.Pressing => Press(real, dt),
            Phase.AwaitingHop => AwaitHop(real, dt),
            Phase.Dragging => Drag(real, dt),
            Phase.Lifting => Lift(real),
            _ => Rest(real, dt),
        };
    }

    /// <summary>Adds the finger above everything else of the frame (the ad card included), while the demo plays.</summary>
    public void AppendTo(RenderList list)
    {
        if (!IsPlaying) return;
        if (_down) list.Ui.Add(Picture(_touch, _at, new Vector2(0.5f, 0.5f), 1f));
        list.Ui.Add(Picture(_finger, _at, FingertipPivot, _down ? 0.9f : 1f));
    }

    private static UiDraw Picture(Sprite sprite, Vector2 at, Vector2 pivot, float scale) => new()
    {
        Kind = UiDrawKind.Image,
        Sprite = sprite,
        Transform = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(at),
        Size = sprite.Size,
        Pivot = pivot,
        Color = Rgba.White,
        FillAmount = 1f,
    };

    // ---- the scene ----

    private void SceneOpened(string scene)
    {
        _sceneAge = 0f;
        _pressed.Clear();
        _chose = _pressedNext = _pressedPlay = _pressedHome = false;
        _bites = 0;
        _eatingFrom = -1f;
        _stillFrames = 0;
        _hand = SceneReading.Hand(_engine);
        _next = SceneReading.Next(_engine);
        _menu = SceneReading.Component<MainMenue>(_engine);
        _notice = SceneReading.Component<PrivacyPolicy>(_engine);
        _noticeOk = _notice is null ? null : OkOf(_notice);
        _selection = SceneReading.Component<SelectionScene>(_engine);
        _party = SceneReading.Component<Scene9>(_engine);
        _step = SceneReading.Component<ITouchSteps>(_engine);
    }

    /// <summary>The note's OK button: of the note's buttons, the one named for it (the other opens the full policy).</summary>
    private static Button? OkOf(PrivacyPolicy notice)
    {
        var buttons = new List<Button>();
        notice.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Find(static b => b.GameObject.Name.EndsWith("Ok", StringComparison.OrdinalIgnoreCase));
    }

    private void WatchHand()
    {
        if (!SceneReading.Shows(_hand))
        {
            _stillFrames = 0;
            return;
        }
        var tip = SceneReading.Tip(_hand!);
        _stillFrames = Vector2.DistanceSquared(tip, _lastTip) < 1e-8f ? _stillFrames + 1 : 0;
        _lastTip = tip;
    }

    private bool HandRests => _stillFrames >= StillFrames;

    /// <summary>What the scene asks for now, or null while it is busy (or there is nothing the demo should touch).</summary>
    private Gesture? NextGesture()
    {
        if (_ads is { CardShowing: true }) return _ads.CardClosable ? Tap(_ads.CloseCentre) : null;
        if (_sceneAge < SceneSettleSeconds / _pace) return null;
        if (_menu is not null) return Menu();
        if (_selection is not null) return Selection(_selection);
        if (_party is not null) return Party(_party);
        if (_step is not null) return Step();
        return null;
    }

    private Gesture? Menu()
    {
        if (_notice is not null && _notice.GameObject.ActiveInHierarchy)
        {
            // Once OK is pressed the note slides away by itself.
            if (PrivacyPolicy.isPrivacyPolicyShowed || _noticeOk is null || !_noticeOk.GameObject.ActiveInHierarchy) return null;
            return Tap(SceneReading.Centre(_noticeOk), StepDonePause);
        }
        if (_pressedPlay || _menu!.btnPlay?.GetComponent<Button>() is not { Interactable: true } play || !play.GameObject.ActiveInHierarchy) return null;
        _pressedPlay = true;
        return Tap(SceneReading.Centre(play), StepDonePause);
    }

    private Gesture? Selection(SelectionScene selection)
    {
        if (!_chose)
        {
            if (!selection.readyToSelect) return null;
            var cake = _nextCake switch { 1 => selection.BtnCake_1, 2 => selection.BtnCake_2, _ => selection.BtnCake_3 };
            if (cake?.GetComponent<Button>() is not { } button) return null;
            _chose = true;
            _nextCake = _nextCake % 3 + 1;
            return Tap(SceneReading.Centre(button));
        }
        return NextWhenShown(StepDonePause);
    }

    private Gesture? Party(Scene9 party)
    {
        // Once the cake is eaten the badge goes: the party is over, and Home waits.
        if (party.EatNow is { } badge && badge.ActiveSelf || party.IsEaten)
        {
            if (_eatingFrom < 0f) _eatingFrom = _sceneAge;
            if (_bites < Bites && !party.IsEaten)
            {
                if (party.EatRect?.GetComponent<BoxCollider2D>() is not { } area) return null;
                // The first bite where the hand shows once the badge is in; the others (or all, when bites were
                // taken before, which hides the hand) here and there on the cake.
                bool atTheHand = _bites == 0 && SceneReading.Shows(party.hand);
                if (_bites == 0 && !atTheHand && _sceneAge - _eatingFrom < BadgeSeconds) return null;
                var at = atTheHand ? SceneReading.Tip(party.hand!) : Lerp(area.Bounds, BitePattern[(_bites + Playthroughs) % BitePattern.Length]);
                _bites++;
                return Tap(at, _bites == 1 ? 0f : BiteRest);
            }
            if (_pressedHome || party.btn_Home?.GetComponent<Button>() is not { Interactable: true } home || _engine.Tweens.IsSettling(home.GameObject)) return null;
            _pressedHome = true;
            Playthroughs++;
            return Tap(SceneReading.Centre(home), StepDonePause);
        }
        if (SceneReading.PulsingButton(_engine, _pressed) is { } decoration)
        {
            _pressed.Add(decoration);
            return Tap(SceneReading.Centre(decoration));
        }
        return NextWhenShown(StepDonePause);
    }

    private static Vector2 Lerp(Bounds box, Vector2 fraction) =>
        new(box.Min.X + (box.Max.X - box.Min.X) * fraction.X, box.Min.Y + (box.Max.Y - box.Min.Y) * fraction.Y);

    private Gesture? Step()
    {
        if (NextWhenShown(StepDonePause) is { } next) return next;
        if (!HandRests) return null;
        return new Gesture(SceneReading.Tip(_hand!), Carries: true, PauseBefore: 0f);
    }

    private Gesture? NextWhenShown(float pause)
    {
        if (_pressedNext || !SceneReading.Shows(_next) || _next!.GetComponent<Button>() is not { Interactable: true } next) return null;
        _pressedNext = true;
        return Tap(SceneReading.Centre(next), pause);
    }

    private static Gesture Tap(Vector2 at, float pause = 0f) => new(at, Carries: false, PauseBefore: pause);

    // ---- the finger ----

    private FrameInput Think(in FrameInput real)
    {
        if (NextGesture() is not { } gesture) return NoTouch(real);
        _gesture = gesture;
        _wait = gesture.PauseBefore / _pace;
        StartMove(Phase.Gliding, gesture.At, Vector2.Distance(_at, gesture.At) / GlideSpeed, GlideShortest, GlideLongest, ShortestGlide);
        return NoTouch(real);
    }

    private void StartMove(Phase phase, Vector2 to, float seconds, float shortest, float longest, float floor)
    {
        _phase = phase;
        _from = _at;
        _to = to;
        _clock = 0f;
        _length = MathF.Max(floor, Math.Clamp(seconds, shortest, longest) / _pace);
    }

    /// <summary>Advances the move under way; true once it has arrived.</summary>
    private bool Advance(float dt)
    {
        _clock = MathF.Min(_length, _clock + dt);
        float u = _clock / _length;
        _at = Vector2.Lerp(_from, _to, u * u * (3f - 2f * u));
        return _clock >= _length;
    }

    private FrameInput Glide(in FrameInput real, float dt)
    {
        // The pause before the touch is spent where the last one ended, as a child looks before reaching out.
        if (_wait > 0f)
        {
            _wait -= dt;
            return NoTouch(real);
        }
        if (Advance(dt))
        {
            _phase = Phase.Hovering;
            _clock = 0f;
        }
        return NoTouch(real);
    }

    private FrameInput Hover(in FrameInput real, float dt)
    {
        _clock += dt;
        if (_clock < HoverSeconds / _pace) return NoTouch(real);
        _phase = Phase.Pressing;
        _pressFrames = 0;
        _clock = 0f;
        _down = true;
        return Touching(real, TouchPhase.Began);
    }

    private FrameInput Press(in FrameInput real, float dt)
    {
        _pressFrames++;
        _clock += dt;
        // Two frames at least: the step answers the touch in its frame, the hand starts its hop in the next.
        if (_pressFrames < 3 || _clock < MathF.Max(ShortestPress, PressSeconds / _pace)) return Touching(real, TouchPhase.Stationary);
        if (_gesture.Carries && Holds())
        {
            _phase = Phase.AwaitingHop;
            _clock = 0f;
            return Touching(real, TouchPhase.Stationary);
        }
        return Release(real);
    }

    /// <summary>The touch picked something up: the step holds an item, or the hand hopped away to show where it goes.</summary>
    private bool Holds()
    {
        if (_step is IHoldsItem { selectedItem: not null }) return true;
        return SceneReading.Shows(_hand) && Vector2.Distance(SceneReading.Tip(_hand!), _gesture.At) > 0.01f;
    }

    private FrameInput AwaitHop(in FrameInput real, float dt)
    {
        _clock += dt;
        if (!SceneReading.Shows(_hand)) return Release(real);
        if ((_clock < 0.2f || !HandRests) && _clock < HopPatience) return Touching(real, TouchPhase.Stationary);
        // The step lifts a dragged item above the finger: the finger goes to just below where the hand points.
        var target = SceneReading.Tip(_hand!) - new Vector2(0f, TouchDispatch.Lift);
        StartMove(Phase.Dragging, target, Vector2.Distance(_at, target) / DragSpeed, DragShortest, DragLongest, ShortestDrag);
        return Touching(real, TouchPhase.Stationary);
    }

    private FrameInput Drag(in FrameInput real, float dt)
    {
        if (Advance(dt)) _phase = Phase.Lifting;
        return Touching(real, TouchPhase.Moved);
    }

    private FrameInput Lift(in FrameInput real) => Release(real);

    private FrameInput Release(in FrameInput real)
    {
        _down = false;
        _phase = Phase.Resting;
        _wait = RestSeconds / _pace;
        return Touching(real, TouchPhase.Ended);
    }

    private FrameInput Rest(in FrameInput real, float dt)
    {
        _wait -= dt;
        if (_wait <= 0f)
        {
            _wait = 0f;
            _phase = Phase.Thinking;
        }
        return NoTouch(real);
    }

    private FrameInput Touching(in FrameInput real, TouchPhase phase)
    {
        var screen = _engine.Camera.WorldToScreen(new Vector3(_at, 0f), real.ScreenWidth, real.ScreenHeight);
        return FrameInput.OneTouch(real.ScreenWidth, real.ScreenHeight, new Touch(0, phase, screen));
    }

    private static FrameInput NoTouch(in FrameInput real) => FrameInput.NoTouch(real.ScreenWidth, real.ScreenHeight);

    // ---- handing over ----

    private FrameInput AfterHandOver(in FrameInput real)
    {
        if (real.TouchCount > 0) _idle = 0f;
        else if ((_idle += _engine.Time.UnscaledDeltaTime) >= IdleReturnSeconds) return ComeBack(real);
        if (_owesEnd)
        {
            _owesEnd = false;
            return FrameInput.OneTouch(real.ScreenWidth, real.ScreenHeight, _owedEnd);
        }
        if (!_owesBegan) return real;
        _owesBegan = false;
        if (real.TouchCount == 0) return real;
        var touch = real.First;
        switch (touch.Phase)
        {
            case TouchPhase.Cancelled:
                return NoTouch(real);
            case TouchPhase.Ended:
                _owesEnd = true;
                _owedEnd = touch;
                break;
        }
        return new FrameInput(real.ScreenWidth, real.ScreenHeight, real.TouchCount, touch with { Phase = TouchPhase.Began }, real.Second);
    }

    /// <summary>
    /// The player has gone: whatever was left open for the grown-ups closes with nothing done, the game goes
    /// back through the loading screen to the menu, and the demo starts again from there. Going home this
    /// way stores nothing (the Home button is not pressed).
    /// </summary>
    private FrameInput ComeBack(in FrameInput real)
    {
        _idle = 0f;
        _owesBegan = _owesEnd = false;
        _down = false;
        _at = FingerStart;
        _phase = Phase.Thinking;
        ParentalGate.instance?.Dismiss();
        SceneFlow.GoThroughLoading(_engine, SceneNames.MainMenu);
        return NoTouch(real);
    }
}
