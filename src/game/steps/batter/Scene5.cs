using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The bowl of batter slides onto the table and fills the three cake tins, the widest first: each time the
/// bowl is dragged onto the tin that waits at the filling place, it tilts and pours while the batter grows
/// in the tin and sinks in the bowl, then goes back to its place while the filled tin moves aside into the
/// row along the bottom and the next empty one slides in. After the third tin the bowl is empty and the Next
/// button appears.
/// </summary>
[RequiredInScene(SceneNames.Scene5)]
public sealed class Scene5 : Behaviour, ITouchSteps, IHoldsItem, IContentCheck
{
    public bool isTouchBegan;
    public Vector2 position;
    public GameObject? Hand;
    public GameObject? Bowl;
    public GameObject? Shape_1;
    public GameObject? Shape_2;
    public GameObject? Shape_3;
    public GameObject? MilkParticle;
    public GameObject? BtnNext;
    [RuntimeState] public bool isGameStarted;
    public Sprite? Cake1Sprite_1;
    public Sprite? Cake1Sprite_2;
    public Sprite? Cake1Sprite_3;
    public Sprite? Cake2Sprite_1;
    public Sprite? Cake2Sprite_2;
    public Sprite? Cake2Sprite_3;
    public Sprite? Cake3Sprite_1;
    public Sprite? Cake3Sprite_2;
    public Sprite? Cake3Sprite_3;
    public Sprite? Cake1_BowlSprite;
    public Sprite? Cake2_BowlSprite;
    public Sprite? Cake3_BowlSprite;
    public GameObject? Cake1_Particle;
    public GameObject? Cake2_Particle;
    public GameObject? Cake3_Particle;

    /// <summary>The bowl's soft shadow on the table; it goes while the bowl is lifted.</summary>
    public GameObject? BowlShadow;

    public GameObject? selectedItem => _drag?.Selected;

    private const string BatterInBowl = "ChocolateInBowl", BatterInTin = "Cake";

    private static readonly Vector3 RestPlace = new(-1.11f, -0.36f, 0f), PourPlace = new(3.38f, 0.44f, 0f);
    /// <summary>Where the hand stands over the bowl, and where it hops when the bowl is picked: over the waiting tin.</summary>
    private static readonly Vector2 BowlHint = new(-1.11f, 0.98f), DropHint = new(2.05f, -1.11f);
    private const float EntryTime = 2f, ReturnTime = 0.4f, ToPourPlace = 0.5f, Tilt = 46.109f, TiltTime = 0.5f;
    private const float FillDelay = 0.6f, FillTime = 2f, Full = 1f, UprightTime = 0.2f, BowlHome = 0.5f, NextSlide = 1f;
    /// <summary>The batter in the bowl when it is nearly gone: its surface down in the bowl, half as wide, and how far down.</summary>
    private const float LastScale = 0.5f, LastSink = 0.22f;

    /// <summary>
    /// One tin, in filling order: how much batter its pour leaves in the bowl, where it moves aside once full
    /// and how fast, which tin then slides to the filling place and where that place is for it (none after
    /// the last: Next shows), and where the hand then points (null: it stays hidden).
    /// </summary>
    private sealed record Tin(GameObject Item, float BowlLeft, Vector3 Aside, float AsideTime, GameObject? Next, Vector3 NextPlace, Vector2? HandAfter) : IStepItem;

    private ItemTable<Tin> _tins = null!;
    private DragSession? _drag;
    private GameObject _bowlBatter = null!;
    private float _fullScale, _fullY;

    protected override void Start()
    {
        Engine.Camera.Aspect = 1.5f;
        SetBatter(Shape_1!, Cake1Sprite_1, Cake2Sprite_1, Cake3Sprite_1);
        SetBatter(Shape_2!, Cake1Sprite_2, Cake2Sprite_2, Cake3Sprite_2);
        SetBatter(Shape_3!, Cake1Sprite_3, Cake2Sprite_3, Cake3Sprite_3);
        _bowlBatter = Bowl!.Find(BatterInBowl)!;
        var bowlBatter = DragKit.Sprite(_bowlBatter);
        bowlBatter.Sprite = SceneFlow.PerCake(bowlBatter.Sprite, Cake1_BowlSprite, Cake2_BowlSprite, Cake3_BowlSprite);
        (_fullScale, _fullY) = (_bowlBatter.Transform.LocalScale.X, _bowlBatter.Transform.LocalPosition.Y);
        MilkParticle = SceneFlow.PerCake(MilkParticle, Cake1_Particle, Cake2_Particle, Cake3_Particle);

        HandPointer.Pulse(Hand!, DropHint);
        HandPointer.PulseNext(BtnNext!);

        _tins = new ItemTable<Tin>(
            new Tin(Shape_3!, 2f / 3f, new(-3.17f, -2.15f, 0f), 1f, Shape_2, new(2.07f, -1.92f, 0f), BowlHint),
            new Tin(Shape_2!, 1f / 3f, new(-0.85f, -2.34f, 0f), 1f, Shape_1, new(2.05f, -1.92f, 0f), BowlHint),
            new Tin(Shape_1!, 0f, new(1.19f, -2.43f, 0f), 0.3f, null, default, null));

        _drag = new DragSession(Hand!)
        {
            ReturnSeconds = ReturnTime,
            PickLayer = null,   // the bowl keeps its layer while it is carried
            // A child holds the bowl by its rim, high above where its foot goes: the tin takes it once the
            // bowl's foot is over the tin's opening, wherever the finger is on the bowl.
            DropTest = DropTest.Foot,
            Picked = _ =>
            {
                BowlShadow!.SetActive(false);
                HandPointer.HopTo(Hand!, DropHint);
            },
            CameHome = _ =>
            {
                BowlShadow!.SetActive(true);
                HandPointer.PointAt(Hand!, BowlHint, DropHint);
            },
        }.AnswersOn(Bowl, Shape_3!, Shape_2!, Shape_1!);
        foreach (var tin in _tins.Rows)
            _drag.DropOn(tin.Item, (_, target) => Pour(_tins[target]), _ => DragKit.Info(tin.Item).IsTouchAble);

        // The rest place is taken once the bowl has slid in, not where it is authored.
        Bowl.Transform.LocalMove(RestPlace, EntryTime).OnComplete(() =>
        {
            isGameStarted = true;
            Hand!.SetActive(true);
            DragKit.Info(Bowl).IsTouchAble = true;
            DragKit.SaveRest(Bowl);
        });
    }

    private static void SetBatter(GameObject tin, Sprite? cake1, Sprite? cake2, Sprite? cake3)
    {
        var batter = DragKit.Sprite(tin.Find(BatterInTin)!);
        batter.Sprite = SceneFlow.PerCake(batter.Sprite, cake1, cake2, cake3);
    }

    protected override void Update() => TouchDispatch.Run(Engine, this, ref position);

    public void Touch_Began() => _drag!.Began(position, isGameStarted && DragKit.Info(Bowl!).IsTouchAble ? Bowl : null);

    public void Touch_Moved() => _drag!.Moved(position);
    public void Touch_Ended() => _drag!.Ended();

    [ButtonOperation(RequiredOn = nameof(BtnNext))]
    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene6);

    private void Pour(Tin tin)
    {
        DragKit.Info(tin.Item).IsTouchAble = false;
        var batter = tin.Item.Find(BatterInTin)!;
        new TweenChain()
            .Then(() => Bowl!.Transform.LocalMove(PourPlace, ToPourPlace))
            .Then(() => Bowl!.Transform.LocalRotateZ(Tilt, TiltTime))
            .Then(() =>
            {
                MilkParticle!.SetActive(true);
                SoundManager.instance?.Play_MilkPoring();
                Empty(tin.BowlLeft);
                return batter.Transform.ScaleTo(Full, FillTime).SetEase(Ease.Linear).SetDelay(FillDelay);
            })
            .Then(() =>
            {
                MilkParticle!.SetActive(false);
                SoundManager.instance?.Play_StarParticle();
                return Bowl!.Transform.LocalRotateZ(0f, UprightTime);
            })
            .Then(() => HandOver(tin))
            .Start();
    }

    /// <summary>
    /// While the tin fills, the batter in the bowl goes down to what is left: its surface sinks and narrows
    /// as the bowl's sides do, and with nothing left it is gone.
    /// </summary>
    private void Empty(float left)
    {
        var t = _bowlBatter.Transform;
        t.ScaleTo(LastScale + (_fullScale - LastScale) * left, FillTime).SetEase(Ease.Linear).SetDelay(FillDelay);
        t.LocalMoveY(_fullY - LastSink * (1f - left), FillTime).SetEase(Ease.Linear).SetDelay(FillDelay);
        if (left <= 0f) DragKit.Sprite(_bowlBatter).FadeTo(0f, FillTime).SetEase(Ease.Linear).SetDelay(FillDelay);
    }

    /// <summary>The filled tin moves aside, the bowl goes home and the next tin slides in; or, after the last, Next shows.</summary>
    private void HandOver(Tin tin)
    {
        if (tin.HandAfter is { } hint) HandPointer.PointAt(Hand!, hint, DropHint);
        var aside = tin.Item.Transform.LocalMove(tin.Aside, tin.AsideTime).SetEase(Ease.Linear);
        Bowl!.Transform.LocalMove(DragKit.Info(Bowl).DefaultPos, BowlHome).SetEase(Ease.Linear)
            .OnComplete(() => BowlShadow!.SetActive(true));
        if (tin.Next is { } next)
        {
            next.Transform.LocalMove(tin.NextPlace, NextSlide).OnComplete(() =>
            {
                DragKit.Info(next).IsTouchAble = true;
                DragKit.Info(Bowl).IsTouchAble = true;
            });
        }
        else aside.OnComplete(() =>
        {
            BtnNext!.SetActive(true);
            HandPointer.PointAtButton(Hand!, BtnNext);
        });
    }

    public void CheckContent(ContentProblems problems)
    {
        problems.Component<SpriteRenderer>(problems.Child(Bowl, BatterInBowl, nameof(Bowl)), nameof(Bowl));
        problems.Component<DefaultInfo>(Bowl, nameof(Bowl));
        foreach (var (tin, field) in new[] { (Shape_1, nameof(Shape_1)), (Shape_2, nameof(Shape_2)), (Shape_3, nameof(Shape_3)) })
        {
            problems.Component<SpriteRenderer>(problems.Child(tin, BatterInTin, field), field);
            problems.Component<DefaultInfo>(tin, field);
            problems.Component<BoxCollider2D>(tin, field);
        }
    }
}
