/*
 * Drives four packs through one shared pouring routine, with the differences kept in a table of
 * Pack rows. Start fills the table, makes the first pack touchable and ties the drag session to
 * the bowl. A drop on the bowl runs Pour for that pack's row, and the end of the pour makes the
 * row's Enables touchable, so the order of the packs lies in those links. The last row shows the
 * Next button instead of pointing the hand at another pack.
 */
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The dry ingredients: flour, sugar, baking powder and milk are dragged to the bowl in that order. Each
/// pack moves into the bowl, tilts, pours for 6 s while its content grows, rights itself with a star
/// burst and slides off to the right; after the milk the Next button appears.
/// </summary>
[RequiredInScene(SceneNames.Scene3)]
public sealed class Scene3 : Behaviour, ITouchSteps, IHoldsItem
{
    public bool isTouchBegan;
    public Vector2 position;
    public GameObject? Hand, Floor, Sugar, BakingPowder, Milk;
    public GameObject? Floor_Sprite, Sugar_Sprite, BakingPowder_Sprite, Milk_Sprite;
    public GameObject? Floor_Particle, Sugar_Particle, BakingPowder_Particle, Milk_Particle;
    public GameObject? Bowl;
    public GameObject? selectedItem => _drag?.Selected;
    public GameObject? BtnNext;

    private static readonly Vector2 OverTheBowl = new(0.14f, 0.38f);
    /// <summary>
    /// From the drop to the hand-over the awaited tweens add up to 0.5 + 0.5 + 6 + 0.2 = 7.2 s.
    /// </summary>
    private const float IntoBowl = 0.5f, TiltTime = 0.5f, RockTime = 0.2f, PourTime = 6f, UprightTime = 0.2f;
    private const float Full = 0.99f, SlideOutX = 5.98f, SlideOutTime = 1f;

    /// <summary>A pack's pour, where the hand stands while it is due, and what its end hands over to.</summary>
    private sealed record Pack(GameObject Item, Vector3 Place, float Tilt, float Rock, GameObject Content, GameObject Particle,
        Action<SoundManager> Sound, Vector2 Hint, GameObject Enables, bool ShowsNext = false, string? PourLayer = null, int PourOrder = 0) : IStepItem;

    private ItemTable<Pack> _packs = null!;
    private DragSession? _drag;

    protected override void Start()
    {
        Engine.Camera.Aspect = 1.5f;
        HandPointer.Pulse(Hand!, OverTheBowl);
        HandPointer.PulseNext(BtnNext!);
        // Hint belongs to the row's own pack, not to the one it enables: after Floor's pour the
        // hand goes to (-2.68, -0.72), which is read from Sugar's row.
        _packs = new ItemTable<Pack>(
            new(Floor!, new(0.97f, 0.33f, 0f), 58.24f, 63.8f, Floor_Sprite!, Floor_Particle!, static s => s.Play_SaltDroping(), new(2.85f, 1.06f), Sugar!),
            new(Sugar!, new(0.95f, 0.37f, 0f), 58.24f, 63.8f, Sugar_Sprite!, Sugar_Particle!, static s => s.Play_SaltDroping(), new(-2.68f, -0.72f), BakingPowder!),
            new(BakingPowder!, new(0.85f, 0.25f, 0f), 58.24f, 63.8f, BakingPowder_Sprite!, BakingPowder_Particle!, static s => s.Play_SaltDroping(), new(3.32f, -0.43f), Milk!),
            // The emptied milk stays touchable: brought back to the bowl it pours once more.
            new(Milk!, new(1.034f, 0.866f, 0f), 78.9f, 84.21f, Milk_Sprite!, Milk_Particle!, static s => s.Play_MilkPoring(), new(-3.15f, 1.14f), Milk!,
                ShowsNext: true, PourLayer: "TableItems", PourOrder: 4));
        // The other packs get this flag from the pour before them.
        DragKit.Info(Floor!).IsTouchAble = true;
        _packs.SaveRest();
        // A pack that comes home without being poured sends the hand back to its own Hint, so the
        // child is shown the same pack again.
        _drag = new DragSession(Hand!)
        {
            ReturnSeconds = 0.5f,
            Picked = _ => HandPointer.HopTo(Hand!, OverTheBowl),
            CameHome = item => HandPointer.PointAt(Hand!, _packs[item].Hint, OverTheBowl),
        }.DropOn(Bowl!, (item, _) => Pour(_packs[item])).AnswersOn(Floor!, Sugar!, BakingPowder!, Milk!);
    }

    protected override void Update() => TouchDispatch.Run(Engine, this, ref position);
    public void Touch_Began() => _drag!.Began(position, _packs.Due?.Item);
    public void Touch_Moved() => _drag!.Moved(position);
    public void Touch_Ended() => _drag!.Ended();
    [ButtonOperation(RequiredOn = nameof(BtnNext))]
    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene4);

    /// <summary>
    /// A link that returns a tween holds the chain until that tween ends; tweens started without
    /// being returned run alongside.
    /// </summary>
    private void Pour(Pack p) => new TweenChain()
        .Then(() => p.Item.Transform.LocalMove(p.Place, IntoBowl))
        .Then(() => p.Item.Transform.LocalRotateZ(p.Tilt, TiltTime))
        .Then(() =>
        {
            // Only the milk's row names a layer; the other packs pour on the layer they already
            // have.
            if (p.PourLayer is { } layer) DragKit.SetLayer(p.Item, layer, p.PourOrder);
            p.Particle.SetActive(true);
            SoundManager.Play(p.Sound);
            // Rocks without end between Tilt and Rock, 58.24 and 63.8 degrees for Floor. It is not
            // returned, since a chain waiting on it would never go on; the growing content times
            // the pour instead.
            p.Item.Transform.LocalRotateZ(p.Rock, RockTime).SetLoops(-1, LoopType.Yoyo);
            return p.Content.Transform.ScaleTo(Full, PourTime).SetEase(Ease.Linear);
        })
        .Then(() =>
        {
            // The endless rocking has to be stopped before the pack is turned upright, or both
            // tweens would set the same rotation.
            p.Item.KillTweens();
            p.Particle.SetActive(false);
            SoundManager.instance?.Play_StarParticle();
            return p.Item.Transform.LocalRotateZ(0f, UprightTime);
        })
        .Then(() =>
        {
            // The milk enables itself, so pointing here would send the hand to the milk; it goes
            // to the Next button below.
            if (!p.ShowsNext) HandPointer.PointAt(Hand!, _packs[p.Enables].Hint, OverTheBowl);
            DragKit.Info(p.Enables).IsTouchAble = true;
            // Not waited for: the next pack can already be touched while this one slides out.
            p.Item.Transform.LocalMoveX(SlideOutX, SlideOutTime).SetEase(Ease.InBack);
            if (!p.ShowsNext) return;
            BtnNext!.SetActive(true);
            HandPointer.PointAtButton(Hand!, BtnNext);
        })
        .Start();
}
