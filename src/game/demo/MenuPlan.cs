using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>The main menu: the note for parents, if it shows, is accepted; then the pulsing Play.</summary>
internal sealed class MenuPlan : DemoPlan
{
    private const string NoteOk = "BtnOk";

    private readonly Button? _ok;
    private readonly HashSet<Button> _none = new();
    private bool _pressedPlay;

    public MenuPlan(Engine engine, float pace) : base(engine, pace) =>
        _ok = SceneReading.Find(engine, NoteOk)?.GetComponent<Button>();

    protected override Gesture? Choose()
    {
        if (_ok is not null && _ok.GameObject.ActiveInHierarchy)
        {
            // Once OK is pressed the note slides away by itself; until it is gone, nothing else takes a press.
            if (SceneReading.Moves(Engine, _ok.GameObject.Parent)) return null;
            return Gesture.Tap(SceneReading.Centre(_ok), StepDonePause);
        }
        if (_pressedPlay || SceneReading.PulsingButton(Engine, _none) is not { } play) return null;
        _pressedPlay = true;
        return Gesture.Tap(SceneReading.Centre(play), StepDonePause);
    }
}
