using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The decorating and eating: each pulsing decoration button once, then Next; once the eat-now badge is in,
/// a few bites of the cake (the first where the hand shows), and Home. A party that is already over (the
/// empty stand shines) goes straight Home.
/// </summary>
internal sealed class PartyPlan : DemoPlan
{
    private const int Bites = 5;
    /// <summary>How long the eat-now badge takes to pop in, after which the hand shows on the cake.</summary>
    private const float BadgeSeconds = 1.5f, BiteRest = 0.9f;

    /// <summary>Where the bites after the first land, as fractions of the biting area (from its bottom-left corner).</summary>
    private static readonly Vector2[] BitePattern = [new(0.3f, 0.62f), new(0.72f, 0.55f), new(0.5f, 0.4f), new(0.22f, 0.3f), new(0.68f, 0.28f)];

    private readonly DemoProgress _progress;
    private readonly HandWatch _hand;
    private readonly GameObject? _badge, _shine, _home;
    private readonly BoxCollider2D? _cake;
    private readonly HashSet<Button> _pressed = new();
    private bool _pressedHome;
    private int _bites;
    private float _eatingFrom = -1f;

    public PartyPlan(Engine engine, float pace, DemoProgress progress, HandWatch hand) : base(engine, pace)
    {
        _progress = progress;
        _hand = hand;
        _badge = SceneReading.Find(engine, "EatNow");
        _shine = SceneReading.Find(engine, "StandShine");
        _home = SceneReading.Find(engine, "BtnHome");
        _cake = SceneReading.Find(engine, "EatRect")?.GetComponent<BoxCollider2D>();
    }

    protected override Gesture? Choose()
    {
        bool over = SceneReading.Shows(_shine);
        if (_badge is { ActiveSelf: true } || over)
        {
            if (_eatingFrom < 0f) _eatingFrom = Age;
            if (_bites < Bites && !over) return Bite();
            if (_pressedHome || _home?.GetComponent<Button>() is not { Interactable: true } home || Engine.Tweens.IsSettling(_home)) return null;
            _pressedHome = true;
            _progress.WentHome();
            return Gesture.Tap(SceneReading.Centre(home), StepDonePause);
        }
        if (SceneReading.PulsingButton(Engine, _pressed) is { } decoration)
        {
            _pressed.Add(decoration);
            return Gesture.Tap(SceneReading.Centre(decoration));
        }
        return NextWhenShown(StepDonePause);
    }

    private Gesture? Bite()
    {
        if (_cake is null) return null;
        // The first bite where the hand shows once the badge is in; the others (or all, when bites were taken
        // before, which hides the hand) here and there on the cake.
        bool atTheHand = _bites == 0 && _hand.Shows;
        if (_bites == 0 && !atTheHand && Age - _eatingFrom < BadgeSeconds) return null;
        var at = atTheHand ? _hand.Tip : Within(_cake.Bounds, BitePattern[(_bites + _progress.Playthroughs) % BitePattern.Length]);
        _bites++;
        return Gesture.Tap(at, _bites == 1 ? 0f : BiteRest);
    }

    private static Vector2 Within(Bounds box, Vector2 fraction) =>
        new(box.Min.X + (box.Max.X - box.Min.X) * fraction.X, box.Min.Y + (box.Max.Y - box.Min.Y) * fraction.Y);
}
