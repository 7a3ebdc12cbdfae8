namespace LittleBaker.Game;

/// <summary>What of a carried item must be over a target for the target to take it.</summary>
public enum DropTest
{
    /// <summary>Its pivot, the point that follows the finger, lies in the target's box.</summary>
    Pivot,
    /// <summary>Its foot (<see cref="DragKit.FootBox"/>) overlaps the target's box: the item's picture is over the target, wherever the finger holds it.</summary>
    Foot,
}
