using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// Starts tweens where they read best: on the transform, sprite or image they change. Every tween belongs
/// to the game object it animates and ends with it or its scene. Unless set otherwise a tween plays once,
/// with ease OutQuad, no delay, on the scaled clock; its start value is read when it really starts.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(this Transform transform, Vector3 to, float duration) =>
        Start(transform, TweenKind.Move, to, duration);

    /// <summary>Moves the local position to <paramref name="to"/> on all three axes.</summary>
    public static Tween LocalMove(this Transform transform, Vector3 to, float duration) =>
        Start(transform, TweenKind.LocalMove, to, duration);

    /// <summary>Moves the local x only; y and z stay whatever they are each frame.</summary>
    public static Tween LocalMoveX(this Transform transform, float x, float duration) =>
        Start(transform, TweenKind.LocalMoveX, new Vector3(x, 0f, 0f), duration);

    /// <summary>Moves the local y only; x and z stay whatever they are each frame.</summary>
    public static Tween LocalMoveY(this Transform transform, float y, float duration) =>
        Start(transform, TweenKind.LocalMoveY, new Vector3(y, 0f, 0f), duration);

    /// <summary>Carries the local position to <paramref name="to"/> in <paramref name="jumps"/> hops, each rising <paramref name="power"/> above the straight path.</summary>
    public static Tween LocalJump(this Transform transform, Vector3 to, float power, int jumps, float duration)
    {
        var t = Begin(transform, TweenKind.LocalJump, to, duration);
        t.JumpPower = power;
        t.JumpCount = jumps;
        return new Tween(t);
    }

    /// <summary>Turns about the local z axis to <paramref name="degrees"/> the shortest way. Incremental loops repeat the turn, not the target.</summary>
    public static Tween LocalRotateZ(this Transform transform, float degrees, float duration) =>
        Start(transform, TweenKind.LocalRotateZ, new Vector3(degrees, 0f, 0f), duration);

    /// <summary>Scales every axis from its own current value to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Transform transform, float scale, float duration) =>
        Start(transform, TweenKind.Scale, new Vector3(scale, 0f, 0f), duration);

    /// <summary>
    /// Shakes the local position around where it starts, at most <paramref name="strength"/> along each axis, in
    /// straight segments (<paramref name="vibrato"/> per second, at least two), each turning back by 180 degrees give
    /// or take <paramref name="randomness"/>; it ends exactly where it started. The ease does not apply. Directions
    /// lie in the xy plane, so z never moves, nor does any axis whose strength is 0. With <see cref="CalmMotion"/>
    /// on it keeps still for its duration.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato, float randomness)
    {
        // With calm motion on nothing shakes; the tween still takes its time, so what follows it comes as before.
        if (CalmMotion.IsOn(transform.GameObject.Engine)) strength = Vector3.Zero;
        var t = Begin(transform, TweenKind.ShakePosition, strength, duration);
        t.ShakeVibrato = vibrato;
        t.ShakeRandomness = randomness;
        return new Tween(t);
    }

    /// <summary>Fades the opacity alone to <paramref name="alpha"/>, clamped into [0, 1] as is every value written.</summary>
    public static Tween FadeTo<T>(this T target, float alpha, float duration) where T : Component, IHasAlpha
    {
        var t = target.Engine.Tweens.Start(target.GameObject, TweenKind.Fade, new Vector3(alpha, 0f, 0f), duration);
        t.AlphaTarget = target;
        return new Tween(t);
    }

    /// <summary>Runs the fill amount to <paramref name="fill"/>, clamped into [0, 1] as is every value written.</summary>
    public static Tween FillTo<T>(this T target, float fill, float duration) where T : Component, IHasFill
    {
        var t = target.Engine.Tweens.Start(target.GameObject, TweenKind.Fill, new Vector3(fill, 0f, 0f), duration);
        t.FillTarget = target;
        return new Tween(t);
    }

    /// <summary>Stops every tween of this object where it is, without completion callbacks.</summary>
    public static void KillTweens(this GameObject target) => target.Engine.Tweens.Kill(target);

    private static Tween Start(Transform transform, TweenKind kind, Vector3 to, float duration) =>
        new(Begin(transform, kind, to, duration));

    private static TweenState Begin(Transform transform, TweenKind kind, Vector3 to, float duration)
    {
        var owner = transform.GameObject;
        var t = owner.Engine.Tweens.Start(owner, kind, to, duration);
        t.Transform = transform;
        return t;
    }
}
