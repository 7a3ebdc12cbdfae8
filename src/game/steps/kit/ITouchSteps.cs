using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>The three touch operations every cooking step offers to the per-frame dispatch.</summary>
public interface ITouchSteps
{
    void Touch_Began();
    void Touch_Moved();
    void Touch_Ended();
}
