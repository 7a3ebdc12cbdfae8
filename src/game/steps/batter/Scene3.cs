using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The dry ingredients: flour, sugar, baking powder and milk are dragged to the bowl in that order. Each
/// pack moves into the bowl, tilts, pours for 6 s while its content grows, rights itself with a star
/// burst and slides off to the right; after the milk the Next button appears.
/// </summary>
public sealed class Scene3 : Behaviour, ITouchSteps
{
    public bool isTouchBegan;
    public Vector2 position;
    public GameObject? Hand;
    public GameObject? Floor;
    public GameObject? Sugar;
    public GameObject? BakingPowder;
    public GameObject? Milk;
    public GameObject? Floor_Sprite;
    public GameObject? Sugar_Sprite;
    public GameObject? BakingPowder_Sprite;
    public GameObject? Milk_Sprite;
    public GameObject? Floor_Particle;
    public GameObject? Sugar_Particle;
    public GameObject? BakingPowder_Particle;
    public GameObject? Milk_Particle;
    public GameObject? Bowl;
    [RuntimeState] public GameObject? selectedItem;
    public GameObject? BtnNext;

    /// <summary>Where the hand hops when a pack is picked: over the bowl.</summary>
    public static readonly Vector3 DropHint = new(0.14f, 0.38f, 0f);
    public const float ReturnTime = 0.5f;
    public const float SlideOutX = 5.98f;

    private const int MilkIndex = 3;

    /// <summary>One pack's pour: its place in the bowl, tilt and shake angles, what grows and what falls.</summary>
    private readonly record struct Pack(GameObject Item, Vector3 Place, float Tilt, float Shake, GameObject Content, GameObject Particle, Vector2 Hint);

    private Pack[] _packs = Array.Empty<Pack>();
    private GameObject[] _pickOrder = Array.Empty<GameObject>();

    protected override void Start()
    {
        Engine.Camera.Aspect = 1.5f;
        HandPointer.Pulse(Hand!);
        HandPointer.PulseNext(BtnNext!);

        _packs = new[]
        {
            new Pack(Floor!, new(0.97f, 0.33f, 0f), 58.24f, 63.8f, Floor_Sprite!, Floor_Particle!, new(2.85f, 1.06f)),
            new Pack(Sugar!, new(0.95f, 0.37f, 0f), 58.24f, 63.8f, Sugar_Sprite!, Sugar_Particle!, new(-2.68f, -0.72f)),
            new Pack(BakingPowder!, new(0.85f, 0.25f, 0f), 58.24f, 63.8f, BakingPowder_Sprite!, BakingPowder_Particle!, new(3.32f, -0.43f)),
            new Pack(Milk!, new(1.034f, 0.866f, 0f), 78.9f, 84.21f, Milk_Sprite!, Milk_Particle!, new(-3.15f, 1.14f)),
        };
        _pickOrder = new[] { Floor!, Sugar!, BakingPowder!, Milk! };

        DragKit.Info(Floor!).IsTouchAble = true;
        foreach (var item in _pickOrder) DragKit.SaveRest(item);
    }

    protected override void Update() => TouchDispatch.Run(Engine, this, ref position);

    public void Touch_Began()
    {
        var candidate = DragKit.Candidate(_pickOrder);
        if (candidate is null || !DragKit.Hit(candidate, position)) return;
        HandPointer.HopTo(Hand!, DropHint);
        selectedItem = candidate;
        DragKit.Pick(candidate, position);
    }

    public void Touch_Moved()
    {
        if (selectedItem is null) return;
        DragKit.Follow(selectedItem, position);
        if (!DragKit.IsOver(selectedItem, Bowl!)) return;

        HandPointer.Hide(Hand!);
        DragKit.Info(selectedItem).IsTouchAble = false;
        int index = Array.IndexOf(_pickOrder, selectedItem);
        selectedItem.Transform.LocalMove(_packs[index].Place, 0.5f).OnComplete(() => Tilt(index));
        selectedItem = null;
    }

    public void Touch_Ended()
    {
        if (selectedItem is null) return;
        var item = selectedItem;
        var hint = _packs[Array.IndexOf(_pickOrder, item)].Hint;
        DragKit.ReturnToRest(item, ReturnTime, () => HandPointer.PointAt(Hand!, hint));
        selectedItem = null;
    }

    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene4);

    private void Tilt(int index)
    {
        var pack = _packs[index];
        pack.Item.Transform.LocalRotateZ(pack.Tilt, 0.5f).OnComplete(() => Pour(index));
    }

    private void Pour(int index)
    {
        var pack = _packs[index];
        if (index == MilkIndex)
        {
            var sprite = DragKit.Sprite(pack.Item);
            sprite.SortingLayerName = "TableItems";
            sprite.SortingOrder = 4;
        }
        pack.Particle.SetActive(true);
        if (index == MilkIndex) SoundManager.instance?.Play_MilkPoring();
        else SoundManager.instance?.Play_SaltDroping();
        pack.Item.Transform.LocalRotateZ(pack.Shake, 0.2f).SetLoops(-1, LoopType.Yoyo);
        pack.Content.Transform.ScaleTo(0.99f, 6f).SetEase(Ease.Linear).OnComplete(() => EndPour(index));
    }

    private void EndPour(int index)
    {
        var pack = _packs[index];
        pack.Item.KillTweens();
        pack.Particle.SetActive(false);
        SoundManager.instance?.Play_StarParticle();
        pack.Item.Transform.LocalRotateZ(0f, 0.2f).OnComplete(() => SlideOut(index));
    }

    private void SlideOut(int index)
    {
        var pack = _packs[index];
        if (index < MilkIndex)
        {
            var next = _packs[index + 1];
            HandPointer.PointAt(Hand!, next.Hint);
            DragKit.Info(next.Item).IsTouchAble = true;
            pack.Item.Transform.LocalMoveX(SlideOutX, 1f).SetEase(Ease.InBack);
        }
        else
        {
            DragKit.Info(pack.Item).IsTouchAble = true;
            pack.Item.Transform.LocalMoveX(SlideOutX, 1f).SetEase(Ease.InBack);
            BtnNext!.SetActive(true);
        }
    }
}
