using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>A row of a step's ordered targets: a place the step's one item is dropped on, and whatever the step knows about it.</summary>
public interface IStepTarget
{
    GameObject Target { get; }
}
