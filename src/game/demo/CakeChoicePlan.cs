using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>The cake choice: once the cakes have popped in, the cake whose turn it is; then Next.</summary>
internal sealed class CakeChoicePlan : DemoPlan
{
    private const string CakeButton = "BtnCake_";

    private readonly DemoProgress _progress;
    private readonly GameObject?[] _cakes = new GameObject?[3];
    private bool _chose;

    public CakeChoicePlan(Engine engine, float pace, DemoProgress progress) : base(engine, pace)
    {
        _progress = progress;
        for (int i = 0; i < _cakes.Length; i++) _cakes[i] = SceneReading.Find(engine, CakeButton + (i + 1));
    }

    protected override Gesture? Choose()
    {
        if (_chose) return NextWhenShown(StepDonePause);
        if (!CakesStill()) return null;
        if (_cakes[_progress.NextCake - 1]?.GetComponent<Button>() is not { } cake) return null;
        _chose = true;
        _progress.CakeChosen();
        return Gesture.Tap(SceneReading.Centre(cake));
    }

    /// <summary>The window has opened and the last cake has popped in: nothing of the shelf moves any more.</summary>
    private bool CakesStill()
    {
        foreach (var cake in _cakes)
            if (cake is null || SceneReading.Moves(Engine, cake) || SceneReading.Moves(Engine, cake.Parent)) return false;
        return true;
    }
}
