using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>The cake selection. <see cref="selectedCake"/> is the run's cake choice: 1, 2 or 3; 0 before the first choice.</summary>
public sealed class SelectionScene : Behaviour
{
    public static int selectedCake;
}
