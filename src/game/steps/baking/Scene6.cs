using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The first oven: the bottom layer (layer 3) is baked, set down beside the empty plate and hops out of its
/// tin onto it. Closing the door on it goes straight on to the second oven; this scene shows no Next button.
/// </summary>
[RequiredInScene(SceneNames.Scene6)]
public sealed class Scene6 : Behaviour, ITouchSteps, IHoldsItem, IContentCheck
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

    private OvenStep? _oven;

    protected override void Start()
    {
        var layer3 = SceneFlow.PerCake<Sprite?>(null, Cake1Sprite_3, Cake2Sprite_3, Cake3Sprite_3);
        _oven = new OvenStep(this, WaitingForBake, Hand!, Shape_3!, DummyShape!, OvenDoor!, Oven!, BtnNext, new OvenVariant(
            StarBurstAtStart.None, PlateCake: layer3, PlateSecondCake: null, ShapeCake: layer3,
            ServingHint: new Vector2(5.86f, -1.5f),
            // Set down where the later ovens set theirs, the layer lands where the second oven's plate shows it.
            Placement: new Vector3(-0.25f, -1.85f, 0f), PlacementSeconds: 0.5f,
            Hop: new LayerHop(Order: 4, LiftY: 2f, Target: new Vector3(4.89f, 0.6524f, 0f)),
            NextScene: SceneNames.Scene7));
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
