using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// What the pointing hand knows of the way it shows: where the step has it stand, and what waits there
/// (an item to carry to a place, or something to press). When nothing has touched the screen for a while
/// and something waits, it shows the move once: it glides from the item to its place and back at a
/// child's pace, or bounces gently on what is to be pressed; again every while after, until a touch
/// comes, which puts the hand back where the step had it. It never shows while a finger is down, while
/// the hand is hidden or hopping (the step is busy), or while the game plays itself.
/// It lives on the hand and is added by <see cref="HandPointer"/> the first time a step uses the hand.
/// </summary>
public sealed class HintHand : Behaviour
{
    /// <summary>Seconds without a touch before the first show, and between one show's start and the next.</summary>
    public const float FirstShowAfter = 6f, ShowEvery = 12f;

    /// <summary>A child's pace: how fast the hand glides (world units a second), its shortest and longest way there, and its rest at the place.</summary>
    public const float GlideSpeed = 2.5f, ShortestGlide = 0.8f, LongestGlide = 2f, RestAtPlace = 0.5f;

    /// <summary>The bounce on something to press: how far the hand lifts off it (world units), how long each bounce takes, how many.</summary>
    public const float BounceHeight = 0.3f, BounceSeconds = 1f;
    public const int Bounces = 2;

    private enum Waits { Nothing, Carry, Press }

    private Waits _waits;
    private Vector3 _rest;
    private Vector3 _path;
    private float _glide;
    private float _quiet, _nextShow = FirstShowAfter;
    private bool _showing;
    private float _showClock;

    private bool _ownSortingKnown;
    private string _ownLayer = "";
    private int _ownOrder;

    /// <summary>The guide of this hand, added the first time it is asked for.</summary>
    public static HintHand Of(GameObject hand) => hand.GetComponent<HintHand>() ?? hand.AddComponent<HintHand>();

    /// <summary>Whether the move is being shown now.</summary>
    public bool Showing => _showing;

    /// <summary>An item waits under the hand's fingertip to be carried to its place.</summary>
    public bool WaitsToCarry => _waits == Waits.Carry;

    /// <summary>Something waits under the hand's fingertip to be pressed.</summary>
    public bool WaitsToPress => _waits == Waits.Press;

    /// <summary>Where the step has the fingertip rest, in world units (where it is but for an idle show under way).</summary>
    public Vector2 RestPoint
    {
        get
        {
            var world = GameObject.Parent is { } parent ? Vector3.Transform(_rest, parent.Transform.WorldMatrix) : _rest;
            return new Vector2(world.X, world.Y);
        }
    }

    /// <summary>Where the hand hopped to when the item was picked (world units), the place it goes; null once the step points it anew.</summary>
    public Vector2? CarriesTo { get; private set; }

    internal void HopsTowards(Vector2 world) => CarriesTo = world;

    /// <summary>The hand stands at its local <paramref name="rest"/> over an item that goes to the local point <paramref name="goesTo"/>.</summary>
    internal void PointsAtItem(Vector3 rest, Vector3 goesTo)
    {
        Begin(rest, Waits.Carry, goesTo - rest);
        float worldWay = (goesTo - rest).Length() * ParentScale();
        _glide = Math.Clamp(worldWay / GlideSpeed, ShortestGlide, LongestGlide);
    }

    /// <summary>The hand stands at its local <paramref name="rest"/> on something to press; <paramref name="away"/> is the local way it lifts off it.</summary>
    internal void PointsAtPress(Vector3 rest, Vector3 away) => Begin(rest, Waits.Press, away);

    /// <summary>The hand hopped or went: nothing is shown until the step points it again.</summary>
    internal void Leaves()
    {
        Stop();
        _waits = Waits.Nothing;
        CarriesTo = null;
    }

    private void Begin(Vector3 rest, Waits waits, Vector3 path)
    {
        _showing = false;
        CarriesTo = null;
        _rest = rest;
        _waits = waits;
        _path = path;
        Restart();
    }

    private void Restart()
    {
        _quiet = 0f;
        _nextShow = FirstShowAfter;
    }

    /// <summary>Ends a show under way and puts the hand back where the step had it.</summary>
    internal void Stop()
    {
        if (!_showing) return;
        _showing = false;
        Transform.LocalPosition = _rest;
    }

    /// <summary>The hand is drawn just beneath <paramref name="carried"/>, so the item in the child's hand is never hidden by it.</summary>
    internal void DrawBeneath(GameObject carried)
    {
        if (GameObject.GetComponent<SpriteRenderer>() is not { } hand) return;
        RememberOwnSorting(hand);
        var item = DragKit.Sprite(carried);
        int lowest = item.SortingOrder;
        for (int i = 0; i < carried.ChildCount; i++)
            if (carried.GetChild(i).GetComponent<SpriteRenderer>() is { } child && child.SortingLayer == item.SortingLayer)
                lowest = Math.Min(lowest, child.SortingOrder);
        hand.SortingLayerName = item.SortingLayerName;
        hand.SortingOrder = lowest - 1;
    }

    /// <summary>The hand is drawn on its own layer again (it shows the way, above the table).</summary>
    internal void DrawAsOwn()
    {
        if (!_ownSortingKnown || GameObject.GetComponent<SpriteRenderer>() is not { } hand) return;
        hand.SortingLayerName = _ownLayer;
        hand.SortingOrder = _ownOrder;
    }

    private void RememberOwnSorting(SpriteRenderer hand)
    {
        if (_ownSortingKnown) return;
        _ownSortingKnown = true;
        _ownLayer = hand.SortingLayerName;
        _ownOrder = hand.SortingOrder;
    }

    private float ParentScale() =>
        GameObject.Parent is { } parent ? Vector3.TransformNormal(Vector3.UnitX, parent.Transform.WorldMatrix).Length() : 1f;

    protected override void Update()
    {
        if (_waits == Waits.Nothing) return;
        if (Engine.Input.TouchCount > 0 || DemoPlayer.PlaysOn(Engine))
        {
            Stop();
            Restart();
            return;
        }
        float dt = Engine.Time.DeltaTime;
        _quiet += dt;
        if (_showing)
        {
            _showClock += dt;
            float? along = _waits == Waits.Carry ? IdleShow.Carry(_showClock, _glide) : IdleShow.Bounce(_showClock);
            if (along is { } f) Transform.LocalPosition = _rest + _path * f;
            else Stop();
            return;
        }
        if (_quiet + 1e-4f < _nextShow) return;
        _nextShow += ShowEvery;
        _showing = true;
        // The frame the show starts in is its first: the hand already leaves its place.
        _showClock = dt;
        float? first = _waits == Waits.Carry ? IdleShow.Carry(_showClock, _glide) : IdleShow.Bounce(_showClock);
        Transform.LocalPosition = _rest + _path * (first ?? 0f);
    }
}

/// <summary>The shapes of the idle hint's moves in time: how far along its way the hand is, or null once the move is over.</summary>
public static class IdleShow
{
    /// <summary>There in <paramref name="glide"/> seconds, a rest, and back in as long: 0 at the item, 1 at its place.</summary>
    public static float? Carry(float t, float glide)
    {
        if (t < 0f) return 0f;
        if (t < glide) return Smooth(t / glide);
        if (t < glide + HintHand.RestAtPlace) return 1f;
        float back = t - glide - HintHand.RestAtPlace;
        return back < glide ? 1f - Smooth(back / glide) : null;
    }

    /// <summary>Lifts off and taps down again, <see cref="HintHand.Bounces"/> times: 0 on the button, 1 at the top of a bounce.</summary>
    public static float? Bounce(float t)
    {
        if (t < 0f) return 0f;
        if (t >= HintHand.Bounces * HintHand.BounceSeconds) return null;
        return MathF.Sin(MathF.PI * (t % HintHand.BounceSeconds) / HintHand.BounceSeconds);
    }

    /// <summary>Eases in and out, as a hand moves.</summary>
    public static float Smooth(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
