using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>A row of a step's item table: a draggable item and whatever the step knows about it.</summary>
public interface IStepItem
{
    GameObject Item { get; }
}
