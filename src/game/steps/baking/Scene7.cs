using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The second oven: the middle layer (layer 2) is baked and hops out of its tin onto the bottom layer on the
/// plate, where the hand points while it is carried. Closing the door on it goes straight on to the third oven; this scene shows no Next button.
/// </summary>
[RequiredInScene(SceneNames.Scene7)]
public sealed class Scene7 : Behaviour, ITouchSteps, IHoldsItem, IContentCheck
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
    public Sprite? Cake1Sprite_3;
    public Sprite? Cake2Sprite_3;
    public Sprite? Cake3Sprite_3;
    public Sprite? Cake1Sprite_2;
    public Sprite? Cake2Sprite_2;
    public Sprite? Cake3Sprite_2;

    private OvenStep? _oven;

    protected override void Start()
    {
        _oven = new OvenStep(this, WaitingForBake, Hand!, Shape_3!, DummyShape!, OvenDoor!, Oven!, BtnNext, new OvenVariant(
            StarBurstAtStart.AfterPictures,
            PlateCake: SceneFlow.PerCake<Sprite?>(null, Cake1Sprite_3, Cake2Sprite_3, Cake3Sprite_3),
            PlateSecondCake: null,
            ShapeCake: SceneFlow.PerCake<Sprite?>(null, Cake1Sprite_2, Cake2Sprite_2, Cake3Sprite_2),
            ServingHint: new Vector2(5.86f, -0.5f),
            Placement: new Vector3(-0.25f, -1.85f, 0f), PlacementSeconds: 0.5f,
            Hop: new LayerHop(Order: 4, LiftY: 0.94f, Target: new Vector3(4.89f, 0.41f, 0f)),
            NextScene: SceneNames.Scene8));
        _oven.Start();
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

    /// <summary>No button of this scene is bound to it: the oven moves on by itself.</summary>
    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene6);

    public void CheckContent(ContentProblems problems) =>
        OvenStep.CheckContent(problems, Oven, Shape_3, DummyShape, OvenDoor, secondCakeOnPlate: false);
}
