using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The controller of an oven scene: the oven (<see cref="OvenStep"/>) played with the objects the scene file
/// names here. Each of the three oven scenes adds only what it does differently (<see cref="Variant"/>): the
/// chosen cake's layers it shows, where the baked layer goes, and what follows.
/// </summary>
public abstract class OvenScene : Behaviour, ITouchSteps, IHoldsItem, IContentCheck
{
    public bool isTouchBegan;
    public Vector2 position;
    public GameObject? Hand;
    public GameObject? Shape_3;
    public GameObject? DummyShape;
    public GameObject? OvenDoor;
    public GameObject? Oven;
    public GameObject? selectedItem => _oven?.Selected;
    [Optional] public GameObject? BtnNext;
    [RuntimeState] public bool isGameStarted;
    public Sprite? Cake1BatterSprite;
    public Sprite? Cake2BatterSprite;
    public Sprite? Cake3BatterSprite;

    private OvenStep? _oven;

    /// <summary>What this oven scene does differently from the others.</summary>
    protected abstract OvenVariant Variant { get; }

    /// <summary>The chosen cake's raw batter in the tin.</summary>
    protected PerCake<Sprite?> Batter => new(Cake1BatterSprite, Cake2BatterSprite, Cake3BatterSprite);

    /// <summary>Where the oven is in its play (none before the scene starts).</summary>
    public OvenStage? Stage => _oven?.Stage;

    protected override void Start()
    {
        _oven = new OvenStep(this, Hand!, Shape_3!, DummyShape!, OvenDoor!, Oven!, BtnNext, Variant);
        _oven.Start();
        isGameStarted = true;
    }

    protected override void Update() => TouchDispatch.Run(Engine, this, _oven?.Session, ref position);

    public void Touch_Began()
    {
        if (isGameStarted) _oven!.Began(position);
    }

    public void Touch_Moved() => _oven!.Moved(position);
    public void Touch_Ended() => _oven!.Ended();

    /// <summary>The bake that starts when the door shuts on the batter (the oven starts it itself).</summary>
    public IEnumerator<Wait> WaitingForBake(GameObject shape) => _oven!.Baking();

    public void CheckContent(ContentProblems problems) =>
        OvenStep.CheckContent(problems, Oven, Shape_3, DummyShape, OvenDoor, secondCakeOnPlate: Variant.PlateSecondCake is not null);
}
