using System.Numerics;

namespace LittleBaker.Game;

/// <summary>
/// One touch the demo's finger is to make: where, after how long a look (seconds at a child's pace), and,
/// for a touch that may pick something up, who says where to carry it. Without one the touch is a tap.
/// </summary>
internal readonly record struct Gesture(Vector2 At, float PauseBefore, ICarryGuide? Carry = null)
{
    public static Gesture Tap(Vector2 at, float pauseBefore = 0f) => new(at, pauseBefore);
}

/// <summary>What the finger does next while it holds a carrying touch down.</summary>
internal enum CarryStep { Hold, LetGo, DragTo }

/// <summary>Reads, from what the scene shows, whether a touch picked something up and where it goes.</summary>
internal interface ICarryGuide
{
    /// <summary>Asked once the press has lasted: did the touch at <paramref name="at"/> pick something up?</summary>
    bool PickedUp(Vector2 at);

    /// <summary>Asked each frame after a pick, <paramref name="waited"/> seconds on: hold still, let go, or drag to <paramref name="to"/>.</summary>
    CarryStep Next(float waited, out Vector2 to);
}
