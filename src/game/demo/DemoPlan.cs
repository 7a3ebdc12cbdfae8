using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// What the demo touches next in one scene, read from what the scene shows (<see cref="SceneReading"/>): the
/// pointing hand, the buttons that show and pulse, what is drawn (a cooking step's plan also asks whether the
/// step holds an item, as a child feels one in hand). One plan a scene, made when the scene opens, so what it
/// remembers (what it has pressed) is of this visit only.
/// </summary>
internal abstract class DemoPlan
{
    /// <summary>A scene is given a moment to open before the demo reaches out, as a child first looks.</summary>
    private const float SettleSeconds = 1.2f;
    /// <summary>The pause before pressing on once a step is done (seconds at a child's pace).</summary>
    protected const float StepDonePause = 1.2f;

    private readonly float _pace;
    private readonly GameObject? _next;
    private bool _pressedNext;

    protected DemoPlan(Engine engine, float pace)
    {
        Engine = engine;
        _pace = pace;
        _next = SceneReading.Next(engine);
    }

    protected Engine Engine { get; }

    /// <summary>Seconds of the demo's play since the scene opened.</summary>
    protected float Age { get; private set; }

    /// <summary>Once a frame while the demo plays.</summary>
    public void Advance(float dt) => Age += dt;

    /// <summary>The next touch, or null while the scene is busy or there is nothing the demo should touch.</summary>
    public Gesture? Next() => Age < SettleSeconds / _pace ? null : Choose();

    protected abstract Gesture? Choose();

    /// <summary>A tap on Next once it shows and takes a press; only once a visit.</summary>
    protected Gesture? NextWhenShown(float pause)
    {
        if (_pressedNext || !SceneReading.Shows(_next) || _next!.GetComponent<Button>() is not { Interactable: true } next) return null;
        _pressedNext = true;
        return Gesture.Tap(SceneReading.Centre(next), pause);
    }
}
