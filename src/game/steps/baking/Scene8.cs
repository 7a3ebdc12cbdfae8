/*
 * Runs the oven step for a plate that already holds two layers. Start builds an OvenStep from the
 * scene's objects and one OvenVariant, then starts it. After that Update keeps passing position to
 * TouchDispatch, and the touch methods hand the value on to the step. As the variant names no next
 * scene, the way on is BtnNext_Click, which goes to Scene9.
 */
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The third oven: the top layer (layer 1) is baked and hops onto the two layers on the plate, which makes the
/// whole cake. Closing the door on it bursts the stars and shows Next, on to the decorating.
/// </summary>
[RequiredInScene(SceneNames.Scene8)]
public sealed class Scene8 : Behaviour, ITouchSteps, IHoldsItem, IContentCheck
{
    public bool isTouchBegan;
    public Vector2 position;
    public GameObject? Hand;
    public GameObject? Shape_3;
    public GameObject? DummyShape;
    public GameObject? OvenDoor;
    public GameObject? Oven;
    public GameObject? selectedItem => _oven?.Selected;
    public GameObject? BtnNext;
    [RuntimeState] public bool isGameStarted;
    /// <summary>
    /// The number after Cake picks the cake and the last one the layer: Cake2Sprite_3 is the second
    /// cake's layer 3, the bottom one.
    /// </summary>
    public Sprite? Cake1Sprite_1;
    public Sprite? Cake1Sprite_2;
    public Sprite? Cake1Sprite_3;
    public Sprite? Cake2Sprite_1;
    public Sprite? Cake2Sprite_2;
    public Sprite? Cake2Sprite_3;
    public Sprite? Cake3Sprite_1;
    public Sprite? Cake3Sprite_2;
    public Sprite? Cake3Sprite_3;

    private OvenStep? _oven;

    protected override void Start()
    {
        // WaitingForBake goes in as a delegate and reads _oven only when it is called, so it must
        // not be called before this assignment is done.
        _oven = new OvenStep(this, WaitingForBake, Hand!, Shape_3!, DummyShape!, OvenDoor!, Oven!, BtnNext!, new OvenVariant(
            StarBurstAtStart.BeforePictures,
            PlateCake: SceneFlow.PerCake<Sprite?>(null, Cake1Sprite_3, Cake2Sprite_3, Cake3Sprite_3),
            PlateSecondCake: SceneFlow.PerCake<Sprite?>(null, Cake1Sprite_2, Cake2Sprite_2, Cake3Sprite_2),
            ShapeCake: SceneFlow.PerCake<Sprite?>(null, Cake1Sprite_1, Cake2Sprite_1, Cake3Sprite_1),
            ServingHint: new Vector2(5.86f, 0.35f),
            Placement: new Vector3(-0.35f, -2.06f, 0f), PlacementSeconds: 0.5f,
            Hop: new LayerHop(Order: 8, LiftY: 0.62f, Target: new Vector3(5.03f, 1.74f, 0f)),
            NextScene: null));
        _oven.Start();
        // Set last, so that a touch beginning before the step has started is dropped in
        // Touch_Began.
        isGameStarted = true;
    }

    protected override void Update() => TouchDispatch.Run(Engine, this, ref position);

    public void Touch_Began()
    {
        if (isGameStarted) _oven!.Began(position);
    }

    public void Touch_Moved() => _oven!.Moved(position);
    public void Touch_Ended() => _oven!.Ended();

    public IEnumerator<Wait> WaitingForBake(GameObject shape) => _oven!.Baking();

    [ButtonOperation(RequiredOn = nameof(BtnNext))]
    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene9);

    /// <summary>
    /// The flag is true because the variant fills PlateSecondCake; change the two together.
    /// </summary>
    public void CheckContent(ContentProblems problems) =>
        OvenStep.CheckContent(problems, Oven, Shape_3, DummyShape, OvenDoor, secondCakeOnPlate: true);
}
