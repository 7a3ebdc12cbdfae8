using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The record on every draggable item: where it rests, on which sorting layer, whether it may be picked
/// now, and what an oven's door and tin show of the oven's stage. It has no behaviour; the step controllers
/// read and write it.
/// </summary>
public sealed class DefaultInfo : Component
{
    public Vector3 DefaultPos;
    public string DefaultLayer = "Default";
    /// <summary>Whether the step has recorded the rest state yet (<see cref="DragKit.SaveRest"/>).</summary>
    [RuntimeState] public bool HasRest;
    /// <summary>An oven's door: open, or sliding open. Kept from the oven's stage, which is what the oven itself goes by.</summary>
    public bool IsDoorOpen;
    /// <summary>An oven's tin: it has been in the oven (and, once the oven has run, holds a baked layer). Kept from the oven's stage.</summary>
    public bool IsDone;
    /// <summary>An oven's tin: its layer has been served onto the plate. Kept from the oven's stage.</summary>
    public bool IsPlaceOnDummy;
    public bool IsTouchAble;
    [Optional] public Sprite? EggBrokenSprite;
}
