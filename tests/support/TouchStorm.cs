using System.Diagnostics;
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>What a storm did, for its report.</summary>
public sealed record StormReport(string Scene, ulong Seed, long Events, long Frames, int Reopened, int Picks, int Pauses, TimeSpan Took)
{
    public override string ToString() =>
        $"{Scene,-14} seed {Seed}: {Events:N0} touch events in {Frames:N0} frames ({Frames / 60.0 / 3600.0:0.0} h of play), " +
        $"{Picks:N0} picks, {Pauses:N0} checks with every finger up, the scene left and opened again {Reopened:N0} times, {Took.TotalSeconds:0.0} s";
}

/// <summary>
/// Random touches on one scene, as a crowd of small hands would make them: up to three fingers at once
/// (the engine is given the first two, the first down first), each one beginning, moving, resting, ending
/// or being taken away by the system, inside the view, on the bars of a window wider than the view, and off
/// the window altogether; now and then a finger goes for the pointing hand. The same seed gives the same
/// storm. After each frame it checks what must always hold, and with every finger up it checks what must
/// hold once the touches are gone; a scene the storm leaves (a Next pressed by chance) is opened again.
/// Any breach throws with the seed and the event, so it can be played again.
/// </summary>
public sealed class TouchStorm
{
    /// <summary>A window wider than the 3:2 view: the strips left and right of it are bars, outside the view.</summary>
    public const int Width = 1800, Height = 1000;
    private const int Fingers = 3;
    /// <summary>Frames with every finger up after a burst: longer than any glide home (0.5 s).</summary>
    private const int QuietFrames = 45;
    private const float Tolerance = 1e-3f;

    private readonly GamePlay _play;
    private readonly string _scene;
    private readonly ulong _seed;
    private readonly XorShiftRandom _random;
    private readonly FingerState[] _fingers = new FingerState[Fingers];
    private readonly List<DefaultInfo> _items = new();
    private readonly HashSet<DefaultInfo> _movedByAFinger = new();
    private readonly Action<GamePlay> _reopen;
    private readonly Predicate<DefaultInfo> _taken;
    private IHoldsItem? _holder;
    private long _events, _frames, _downOrder;
    private int _reopened, _picks, _pauses;
    private GameObject? _lastHeld;

    private struct FingerState
    {
        public bool Down;
        public long Order;
        public Vector2 At;
        public TouchPhase Phase;
        public bool Acts;
    }

    /// <param name="reopen">Opens the scene under the storm again once the storm has left it.</param>
    public TouchStorm(GamePlay play, ulong seed, Action<GamePlay> reopen)
    {
        _play = play;
        _scene = play.Game.ActiveScene ?? throw new InvalidOperationException("open the scene first");
        _seed = seed;
        _random = new XorShiftRandom(seed);
        _reopen = reopen;
        _taken = info => info.GameObject.IsDestroyed || !info.IsTouchAble && info.GameObject != _lastHeld;
        ReadScene();
    }

    public StormReport Run(long events)
    {
        var clock = Stopwatch.StartNew();
        long nextQuiet = Burst();
        while (_events < events)
        {
            if (_events >= nextQuiet)
            {
                Quiet();
                nextQuiet = _events + Burst();
            }
            OneEvent();
            if (_random.NextFloat() < 0.25f) Idle(_random.Range(1, 20));
        }
        Quiet();
        return new StormReport(_scene, _seed, _events, _frames, _reopened, _picks, _pauses, clock.Elapsed);
    }

    private int Burst() => _random.Range(60, 400);

    // ---- the touches ----

    private void OneEvent()
    {
        int f = _random.Range(0, Fingers);
        ref var finger = ref _fingers[f];
        if (!finger.Down)
        {
            finger.Down = true;
            finger.Order = ++_downOrder;
            finger.At = _random.NextFloat() < 0.12f && HandTip() is { } tip ? tip : Anywhere();
            Act(f, TouchPhase.Began);
        }
        else
        {
            float roll = _random.NextFloat();
            if (roll < 0.62f)
            {
                finger.At = _random.NextFloat() < 0.7f ? finger.At + new Vector2(_random.Range(-40f, 40f), _random.Range(-40f, 40f)) : Anywhere();
                Act(f, TouchPhase.Moved);
            }
            else if (roll < 0.67f) Act(f, TouchPhase.Stationary);
            else if (roll < 0.9f) Lift(f, TouchPhase.Ended);
            else Lift(f, TouchPhase.Cancelled);
        }
        _events++;
        Frame();
    }

    private void Lift(int f, TouchPhase phase)
    {
        Act(f, phase);
        _fingers[f].Down = false;
    }

    private void Act(int f, TouchPhase phase)
    {
        _fingers[f].Phase = phase;
        _fingers[f].Acts = true;
    }

    /// <summary>A point inside the view mostly, else on a bar, else anywhere around and off the window.</summary>
    private Vector2 Anywhere()
    {
        float roll = _random.NextFloat();
        if (roll < 0.75f) return new Vector2(_random.Range(150f, 1650f), _random.Range(0f, 1000f));
        if (roll < 0.88f) return new Vector2(_random.NextFloat() < 0.5f ? _random.Range(0f, 150f) : _random.Range(1650f, 1800f), _random.Range(0f, 1000f));
        return new Vector2(_random.Range(-400f, 2200f), _random.Range(-300f, 1300f));
    }

    private Vector2? HandTip()
    {
        var hand = SceneReading.Hand(_play.Engine);
        if (!SceneReading.Shows(hand)) return null;
        var tip = SceneReading.Tip(hand!);
        return _play.Engine.Camera.WorldToScreen(new Vector3(tip, 0f), Width, Height);
    }

    private void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Every finger lifts, the scene is left alone a while, and then nothing may be held or away from home.</summary>
    private void Quiet()
    {
        for (int f = 0; f < Fingers; f++)
        {
            if (!_fingers[f].Down) continue;
            Lift(f, TouchPhase.Ended);
            _events++;
            Frame();
        }
        Idle(QuietFrames);
        _pauses++;
        CheckQuiet();
    }

    private void Frame()
    {
        Span<int> order = stackalloc int[Fingers];
        int count = 0;
        for (int f = 0; f < Fingers; f++)
        {
            ref var finger = ref _fingers[f];
            if (!finger.Down && !finger.Acts) continue;
            if (!finger.Acts) finger.Phase = TouchPhase.Stationary;
            int at = count++;
            while (at > 0 && _fingers[order[at - 1]].Order > finger.Order)
            {
                order[at] = order[at - 1];
                at--;
            }
            order[at] = f;
        }
        var input = new FrameInput(Width, Height, Math.Min(count, 2),
            count > 0 ? TouchOf(order[0]) : default, count > 1 ? TouchOf(order[1]) : default);
        try
        {
            _play.Game.Tick(input);
        }
        catch (Exception e)
        {
            throw Breach($"the frame threw {e.GetType().Name}: {e.Message}", e);
        }
        _frames++;
        for (int f = 0; f < Fingers; f++) _fingers[f].Acts = false;

        if (_play.Game.ActiveScene != _scene)
        {
            _reopened++;
            _reopen(_play);
            ReadScene();
            return;
        }
        CheckFrame(input);
    }

    private Touch TouchOf(int f) => new(f, _fingers[f].Phase, _fingers[f].At);

    // ---- what must hold ----

    private void ReadScene()
    {
        _items.Clear();
        _movedByAFinger.Clear();
        _lastHeld = null;
        _holder = SceneReading.Component<IHoldsItem>(_play.Engine);
        foreach (var root in _play.Engine.RootObjects)
        {
            var found = new List<DefaultInfo>();
            root.GetComponentsInChildren(found, includeInactive: true);
            _items.AddRange(found);
        }
    }

    private void CheckFrame(in FrameInput input)
    {
        var held = _holder?.selectedItem;
        if (held is not null && held != _lastHeld)
        {
            _picks++;
            if (held.GetComponent<DefaultInfo>() is { } info) _movedByAFinger.Add(info);
        }
        _lastHeld = held;
        ForgetTaken();

        if (input.TouchCount == 0 || input.First.Phase != TouchPhase.Moved) return;
        // The item a moving finger drags sits at the finger, lifted; a second one there would be dragged too.
        var w = _play.Engine.ScreenToWorld(input.First.Position);
        var dragPoint = new Vector2(w.X, w.Y + TouchDispatch.Lift);
        int atTheFinger = 0;
        foreach (var item in _items)
        {
            if (item.GameObject.IsDestroyed || !item.GameObject.ActiveInHierarchy) continue;
            var p = item.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), dragPoint) < Tolerance) atTheFinger++;
        }
        if (atTheFinger > 1) throw Breach($"{atTheFinger} items follow one finger");
    }

    /// <summary>An item the step has taken (dropped on its target) is the step's to move from then on.</summary>
    private void ForgetTaken()
    {
        if (_movedByAFinger.Count == 0) return;
        _movedByAFinger.RemoveWhere(_taken);
    }

    private void CheckQuiet()
    {
        if (_holder?.selectedItem is { } stuck) throw Breach($"\"{stuck.Path}\" is still held with every finger up");
        foreach (var info in _movedByAFinger.ToList())
        {
            var item = info.GameObject;
            if (_play.Engine.Tweens.IsTweening(item)) continue;
            var at = item.Transform.LocalPosition;
            if (Vector3.Distance(at, info.DefaultPos) > Tolerance)
                throw Breach($"\"{item.Path}\" was let go and rests at {at}, not at its place {info.DefaultPos}");
            _movedByAFinger.Remove(info);
        }
    }

    private Exception Breach(string what, Exception? inner = null) =>
        new InvalidOperationException($"Storm on {_scene}, seed {_seed}, event {_events:N0} (frame {_frames:N0}): {what}", inner);
}
