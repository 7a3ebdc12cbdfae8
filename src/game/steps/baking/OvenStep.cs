using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>When an oven scene bursts its stars as it opens: never, or just before or just after it shows the chosen cake.</summary>
public enum StarBurstAtStart
{
    None,
    BeforePictures,
    AfterPictures,
}

/// <summary>
/// The baked layer's hop out of its tin onto the plate: drawn in front of what it passes, lifted out to
/// <paramref name="LiftY"/>, then jumped to <paramref name="Target"/> (both in the tin's own space, where the tin stands once served).
/// </summary>
public sealed record LayerHop(int Order, float LiftY, Vector3 Target);

/// <summary>
/// What one oven scene does differently from the others. The pictures are the chosen cake's (null keeps what
/// the scene shows, and a scene whose plate holds one layer is given no second); the serving hint is where the
/// hand hops while the baked tin is carried (over the cake on the plate, in the kitchen's space); the placement
/// is where the tin stands once served, and the hop takes the layer out of it onto the plate; with no next
/// scene the last oven ends with stars and Next.
/// </summary>
public sealed record OvenVariant(
    StarBurstAtStart Stars,
    Sprite? PlateCake,
    Sprite? PlateSecondCake,
    Sprite? ShapeCake,
    Vector2 ServingHint,
    Vector3 Placement,
    float PlacementSeconds,
    LayerHop Hop,
    string? NextScene);

/// <summary>
/// The oven that the three baking scenes share. The door is tapped open, the filled tin slides in and is
/// dragged into the oven, the door is tapped shut and the oven bakes for six seconds with the timer knob
/// turning and a warm glow in the window while the batter turns into sponge. Tapped open again, the baked
/// tin is dragged to the cake on the serving plate: the tin is set down beside it, the layer hops out onto
/// the plate and the empty tin slides off the table. The door tapped shut once more ends the scene. The
/// door's and the tin's records (<see cref="DefaultInfo"/>) are the only state: which stage the oven is in
/// follows from their flags.
/// </summary>
public sealed class OvenStep
{
    public const string Knob = "OvenButton", Cake = "Cake", SecondCake = "Cake (1)", Glow = "Glow", Batter = "Batter";

    private static readonly Vector3 ShapeArrives = new(-2.71f, -1.94f, 0f), InTheOven = new(1.14f, 0.53f, 0f);
    private static readonly Vector2 AtArrivedShape = new(-2.68f, -0.76f), AtShapeBack = new(-2.64f, -0.66f);
    private static readonly Vector2 AtShapeInOven = new(1.25f, 1.53f), AtOpenDoor = new(-2.07f, 0.68f), AtClosedDoor = new(1.47f, 1.88f);
    private static readonly Vector2 TowardsOven = new(1.47f, 1.88f);
    private const float DoorOpenX = -3.87f, DoorClosedX = 0.03f, DoorSeconds = 2f, ShapeInSeconds = 2f, IntoOvenSeconds = 0.3f;
    private const float ReturnSeconds = 0.4f, LiftSeconds = 0.2f, HopPower = 0.7f, HopSeconds = 1f, TinAwaySeconds = 1f;
    private const float KnobStep = 30f, KnobStepSeconds = 0.3f, BakeSeconds = 6f;
    private const float GlowFull = 0.9f, GlowLow = 0.6f, GlowInSeconds = 0.8f, GlowPulseSeconds = 0.7f, GlowOutSeconds = 0.6f;
    private const float RiseDelay = 0.5f, RiseSeconds = 4.5f;

    private readonly Behaviour _scene;
    private readonly Func<GameObject, IEnumerator<Wait>> _waitingForBake;
    private readonly GameObject _hand, _shape, _plate, _door, _oven;
    private readonly GameObject? _next;
    private readonly OvenVariant _variant;
    private readonly DragSession _drag;
    /// <summary>Where the tin waits before the door first opens, off the table: the emptied tin goes back there.</summary>
    private Vector3 _offTheTable;

    public OvenStep(Behaviour scene, Func<GameObject, IEnumerator<Wait>> waitingForBake, GameObject hand, GameObject shape,
        GameObject plate, GameObject door, GameObject oven, GameObject? next, OvenVariant variant)
    {
        _scene = scene;
        _waitingForBake = waitingForBake;
        (_hand, _shape, _plate, _door, _oven, _next, _variant) = (hand, shape, plate, door, oven, next, variant);
        _drag = new DragSession(hand)
        {
            ReturnSeconds = ReturnSeconds,
            ChildrenFollowPick = _ => true,
            HomeLayer = "Default",
            ChildrenFollowHome = true,
            Picked = _ => HandPointer.HopTo(_hand, Shape.IsDone ? _variant.ServingHint : TowardsOven),
            CameHome = _ =>
            {
                if (Shape.IsDone) HandPointer.PointAt(_hand, AtShapeInOven, _variant.ServingHint);
                else HandPointer.PointAt(_hand, AtShapeBack, TowardsOven);
            },
        }
            .TapOn(door, () => Door.IsTouchAble, TapDoor)
            .AnswersOn(door, shape)
            .DropOn(oven, (_, _) => IntoOven(), _ => !Shape.IsDone)
            .DropOn(plate, (_, _) => OntoPlate(), _ => Shape.IsDone);
    }

    public GameObject? Selected => _drag.Selected;

    private DefaultInfo Door => DragKit.Info(_door);
    private DefaultInfo Shape => DragKit.Info(_shape);
    private static SoundManager? Sound => SoundManager.instance;

    /// <summary>The scene's start, up to the moment it takes touches.</summary>
    public void Start()
    {
        _scene.Engine.Camera.Aspect = 1.5f;
        // The next oven opens straight from this one, without a loading screen to get it ready in: it is
        // got ready now, while this one is played, so that it opens without a stall.
        if (_variant.NextScene is { } next) _scene.Engine.Services.Warmup.Prepare(next);
        if (_variant.Stars == StarBurstAtStart.BeforePictures) Sound?.Play_StarParticle();
        ShowChosenCake();
        if (_variant.Stars == StarBurstAtStart.AfterPictures) Sound?.Play_StarParticle();
        HandPointer.Pulse(_hand);
        if (_next is not null) HandPointer.PulseNext(_next);
        _offTheTable = _shape.Transform.LocalPosition;
        DragKit.SaveRest(_shape);
        DragKit.SetChildLayers(_shape, Shape.DefaultLayer);
    }

    private void ShowChosenCake()
    {
        SetPicture(_plate.Find(Cake), _variant.PlateCake);
        SetPicture(_plate.Find(SecondCake), _variant.PlateSecondCake);
        SetPicture(_shape.Find(Cake), _variant.ShapeCake);
    }

    private static void SetPicture(GameObject? child, Sprite? picture)
    {
        if (picture is not null) DragKit.Sprite(child!).Sprite = picture;
    }

    public void Began(Vector2 point) => _drag.Began(point, Shape.IsTouchAble ? _shape : null);
    public void Moved(Vector2 point) => _drag.Moved(point);
    public void Ended() => _drag.Ended();

    private void TapDoor()
    {
        bool opening = !Door.IsDoorOpen;
        if (opening) Sound?.Play_OvenOpen();
        else Sound?.Play_OvenClose();
        HandPointer.Hide(_hand);
        Door.IsDoorOpen = opening;
        Door.IsTouchAble = false;
        _door.Transform.LocalMoveX(opening ? DoorOpenX : DoorClosedX, DoorSeconds).SetEase(Ease.Linear)
            .OnComplete(opening ? DoorOpened : DoorClosed);
    }

    private void DoorOpened()
    {
        if (!Shape.IsDone)
        {
            _shape.Transform.LocalMove(ShapeArrives, ShapeInSeconds).OnComplete(ShapeArrived);
            return;
        }
        HandPointer.PointAt(_hand, AtShapeInOven, _variant.ServingHint);
        Shape.IsTouchAble = true;
    }

    private void ShapeArrived()
    {
        HandPointer.PointAt(_hand, AtArrivedShape, TowardsOven);
        Shape.IsTouchAble = true;
        DragKit.SaveRest(_shape);
    }

    private void IntoOven() => _shape.Transform.LocalMove(InTheOven, IntoOvenSeconds).OnComplete(() =>
    {
        DragKit.SetLayer(_shape, "Default", children: true);
        // A baked tin let go away from the plate slides back in here.
        Shape.DefaultPos = InTheOven;
        HandPointer.PointAt(_hand, AtOpenDoor);
        Door.IsTouchAble = true;
        Shape.IsDone = true;
    });

    private void OntoPlate()
    {
        _shape.Transform.LocalMove(_variant.Placement, _variant.PlacementSeconds).OnComplete(() =>
        {
            DragKit.SetLayer(_shape, "Default", children: true);
            HopOutOntoThePlate(_variant.Hop);
            Shape.IsPlaceOnDummy = true;
            HandPointer.PointAt(_hand, AtOpenDoor);
            Door.IsTouchAble = true;
        });
    }

    /// <summary>
    /// The baked layer lifts out of its tin and jumps onto the plate, where it then belongs (the next oven
    /// draws it there); the empty tin slides off the table meanwhile. Both are over before the door, shut at
    /// once, could open the next oven.
    /// </summary>
    private void HopOutOntoThePlate(LayerHop hop)
    {
        var cake = _shape.Find(Cake)!;
        DragKit.Sprite(cake).SortingOrder = hop.Order;
        new TweenChain()
            .Then(() => cake.Transform.LocalMoveY(hop.LiftY, LiftSeconds))
            .Then(() =>
            {
                var landing = _shape.Transform.TransformPoint(hop.Target);
                KeepWorldPlace(cake, _plate);
                _shape.Transform.LocalMove(_offTheTable, TinAwaySeconds);
                return cake.Transform.LocalJump(_plate.Transform.InverseTransformPoint(landing), HopPower, 1, HopSeconds);
            })
            .Start();
    }

    /// <summary>Gives <paramref name="child"/> a new parent without moving, turning or resizing it on screen.</summary>
    private static void KeepWorldPlace(GameObject child, GameObject parent)
    {
        var world = child.Transform.WorldMatrix;
        child.SetParent(parent);
        Matrix4x4.Invert(parent.Transform.WorldMatrix, out var toParent);
        Matrix4x4.Decompose(world * toParent, out var scale, out var rotation, out var position);
        child.Transform.LocalScale = scale;
        child.Transform.LocalRotation = rotation;
        child.Transform.LocalPosition = position;
    }

    private void DoorClosed()
    {
        if (!Shape.IsPlaceOnDummy)
        {
            _scene.StartSequence(_waitingForBake(_shape));
            return;
        }
        if (_variant.NextScene is { } nextScene)
        {
            _scene.Engine.LoadScene(nextScene);
            return;
        }
        Sound?.Play_StarParticle();
        if (_next is null) return;
        _next.SetActive(true);
        HandPointer.PointAtButton(_hand, _next);
    }

    /// <summary>The six seconds of baking: the timer ticks and its knob turns, the window glows, the batter becomes sponge.</summary>
    public IEnumerator<Wait> Baking()
    {
        Sound?.Play_OvenTimer();
        var knob = _oven.Find(Knob)!;
        knob.Transform.LocalRotateZ(KnobStep, KnobStepSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        HeatUp();
        yield return Wait.Seconds(BakeSeconds);
        Sound?.Play_Ready();
        Door.IsTouchAble = true;
        // The knob stays where it stopped, as a real timer does.
        knob.KillTweens();
        CoolDown();
        HandPointer.PointAt(_hand, AtClosedDoor);
    }

    private void HeatUp()
    {
        var glow = DragKit.Sprite(_oven.Find(Glow)!);
        glow.FadeTo(GlowFull, GlowInSeconds).SetEase(Ease.Linear)
            .OnComplete(() => glow.FadeTo(GlowLow, GlowPulseSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
        DragKit.Sprite(_shape.Find(Batter)!).FadeTo(0f, RiseSeconds).SetDelay(RiseDelay).SetEase(Ease.Linear);
        DragKit.Sprite(_shape.Find(Cake)!).FadeTo(1f, RiseSeconds).SetDelay(RiseDelay).SetEase(Ease.Linear);
    }

    private void CoolDown()
    {
        var glow = _oven.Find(Glow)!;
        glow.KillTweens();
        DragKit.Sprite(glow).FadeTo(0f, GlowOutSeconds).SetEase(Ease.Linear);
    }

    /// <summary>What the oven finds by name, and the pictures and boxes it relies on, reported for the scene's controller.</summary>
    public static void CheckContent(ContentProblems problems, GameObject? oven, GameObject? shape, GameObject? plate, GameObject? door,
        bool secondCakeOnPlate)
    {
        const string ovenField = "Oven", shapeField = "Shape_3", plateField = "DummyShape", doorField = "OvenDoor";
        problems.Component<BoxCollider2D>(oven, ovenField);
        problems.Component<SpriteRenderer>(problems.Child(oven, Knob, ovenField), ovenField);
        problems.Component<SpriteRenderer>(problems.Child(oven, Glow, ovenField), ovenField);

        problems.Component<DefaultInfo>(shape, shapeField);
        problems.Component<SpriteRenderer>(shape, shapeField);
        problems.Child(shape, Cake, shapeField);
        problems.Child(shape, Batter, shapeField);
        if (shape is not null)
        {
            // A layer change goes to every child, so every child needs a picture to take it.
            for (int i = 0; i < shape.ChildCount; i++) problems.Component<SpriteRenderer>(shape.GetChild(i), shapeField);
        }

        problems.Component<BoxCollider2D>(plate, plateField);
        problems.Component<SpriteRenderer>(problems.Child(plate, Cake, plateField), plateField);
        if (secondCakeOnPlate) problems.Component<SpriteRenderer>(problems.Child(plate, SecondCake, plateField), plateField);

        problems.Component<DefaultInfo>(door, doorField);
        problems.Component<BoxCollider2D>(door, doorField);
    }
}
