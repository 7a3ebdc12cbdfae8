using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The game playing itself, for a shop window or a parent showing what it is: from the main menu through
/// the note for parents, the cake choice (each cake in turn, one playthrough after another), every step,
/// a few bites of the cake and Home, again and again. It plays as a child would and through the same door
/// a finger comes in by: each frame it hands the engine the touch a finger would make, and a finger is
/// drawn above the game where it touches. Three pieces do the work: the scene's plan says what to touch next
/// from what the scene shows (<see cref="DemoPlan"/>), the finger turns that into touches at a child's
/// unhurried pace (<see cref="DemoFinger"/>), and the take-over rule (<see cref="TakeOver"/>) hands the
/// game to the first real touch or key and takes it back once the player has gone a minute, going back to
/// the menu from whatever scene was left: a shop window never stands still on a half-made cake. It stores
/// nothing itself; pressing the note's OK or Home stores what a player's press would.
/// </summary>
public sealed class DemoPlayer
{
    public const string FingerPicture = "demo_finger", TouchPicture = "demo_touch";

    /// <summary>
    /// Where the finger picture's fingertip lies, as a fraction of its size from the bottom-left corner: the
    /// hand points up and to the left from the lower right, so it never covers what it touches or carries.
    /// </summary>
    public static readonly Vector2 FingertipPivot = new(9f / 109f, 126f / 133f);

    private readonly Engine _engine;
    private readonly Sprite _fingerPicture, _touchPicture;
    private readonly float _pace;
    private readonly DemoAdOverlay? _ads;
    private readonly DemoFinger _finger;
    private readonly TakeOver _takeOver = new();
    private readonly HandWatch _hand = new();
    private readonly DemoProgress _progress;
    private DemoPlan? _plan;

    /// <summary>Whether a demo is playing the game of <paramref name="engine"/> now (the hint hand then leaves the showing to it).</summary>
    public static bool PlaysOn(Engine engine) => RunState.Of(engine).Demo is { IsPlaying: true };

    /// <param name="pace">1 is a child's pace; larger is quicker (the window test), never quicker than a few frames a touch.</param>
    /// <param name="firstCake">The cake of the first playthrough; the next ones take the others in turn.</param>
    /// <param name="ads">The demo ads' card, which the demo closes as a child would once its close button shows.</param>
    public DemoPlayer(Engine engine, Sprite finger, Sprite touch, float pace = 1f, int firstCake = 1, DemoAdOverlay? ads = null)
    {
        if (!(pace > 0f)) throw new ArgumentOutOfRangeException(nameof(pace), "the pace must be above 0");
        _engine = engine;
        _fingerPicture = finger;
        _touchPicture = touch;
        _pace = pace;
        _ads = ads;
        _progress = new DemoProgress(firstCake);
        _finger = new DemoFinger(engine.Camera, pace, NextGesture);
        RunState.Of(engine).Demo = this;
        engine.SceneLoaded += SceneOpened;
        if (engine.ActiveScene is { } open) SceneOpened(open);
    }

    /// <summary>The demo is playing (a real touch or key has not taken over yet).</summary>
    public bool IsPlaying => _takeOver.DemoPlays;

    /// <summary>How many times the demo has pressed Home after eating the cake.</summary>
    public int Playthroughs => _progress.Playthroughs;

    /// <summary>Where the demo's finger is, in world units.</summary>
    public Vector2 Finger => _finger.At;

    /// <summary>The pictures the demo draws above every scene.</summary>
    public IReadOnlyList<Sprite> Pictures => [_fingerPicture, _touchPicture];

    public bool FingerDown => _finger.IsDown;

    /// <summary>A key was pressed: the player takes over at the next frame, or, having taken over, is still there.</summary>
    public void Stop() => _takeOver.KeyPressed(_finger.IsDown);

    /// <summary>
    /// The input the engine gets this frame, in place of <paramref name="real"/> while the demo plays. Call
    /// it once a frame, before the engine's frame.
    /// </summary>
    public FrameInput Drive(in FrameInput real) => Touches(real) with { Keys = real.Keys };

    private FrameInput Touches(in FrameInput real)
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        switch (_takeOver.Judge(real, _finger.IsDown, dt))
        {
            case Turn.Player:
                return _takeOver.PlayersInput(real);
            case Turn.CancelDemoTouch:
                return _finger.Cancel(real);
            case Turn.ComeBack:
                ComeBack();
                return FrameInput.NoTouch(real.ScreenWidth, real.ScreenHeight);
        }
        _plan?.Advance(dt);
        _hand.Watch();
        return _finger.Step(real, dt);
    }

    /// <summary>Adds the finger above everything else of the frame (the ad card included), while the demo plays.</summary>
    public void AppendTo(RenderList list)
    {
        if (!IsPlaying) return;
        if (_finger.IsDown) list.Ui.Add(Picture(_touchPicture, _finger.At, new Vector2(0.5f, 0.5f), 1f));
        list.Ui.Add(Picture(_fingerPicture, _finger.At, FingertipPivot, _finger.IsDown ? 0.9f : 1f));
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

    private void SceneOpened(string scene)
    {
        _hand.Follow(SceneReading.Hand(_engine));
        _plan = scene switch
        {
            SceneNames.MainMenu => new MenuPlan(_engine, _pace),
            SceneNames.Selection => new CakeChoicePlan(_engine, _pace, _progress),
            SceneNames.Scene3 or SceneNames.Scene4 or SceneNames.Scene5 or SceneNames.Scene6 or SceneNames.Scene7 or SceneNames.Scene8
                => new StepPlan(_engine, _pace, _hand),
            SceneNames.Scene9 => new PartyPlan(_engine, _pace, _progress, _hand),
            _ => null,
        };
    }

    /// <summary>What the finger touches next: an ad card's close button once it shows, else what the scene's plan says.</summary>
    private Gesture? NextGesture()
    {
        if (_ads is { CardShowing: true }) return _ads.CardClosable ? Gesture.Tap(_ads.CloseCentre) : null;
        return _plan?.Next();
    }

    /// <summary>
    /// The player has gone: whatever was left open for the grown-ups closes with nothing done, the game goes
    /// back through the loading screen to the menu, and the demo starts again from there. Going home this
    /// way stores nothing (the Home button is not pressed).
    /// </summary>
    private void ComeBack()
    {
        _finger.GoToStart();
        RunState.Of(_engine).Gate?.Dismiss();
        SceneFlow.GoThroughLoading(_engine, SceneNames.MainMenu);
    }
}
