using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The record on every draggable item: where it rests, on which sorting layer, whether it may be picked
/// now. It has no behaviour; the step controllers read and write it.
/// </summary>
public sealed class DefaultInfo : Component
{
    public Vector3 DefaultPos;
    public string DefaultLayer = "Default";
    /// <summary>Whether the step has recorded the rest state yet (<see cref="DragKit.SaveRest"/>).</summary>
    [RuntimeState] public bool HasRest;
    public bool IsTouchAble;
    [Optional] public Sprite? EggBrokenSprite;
}
