using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Eggs, cheese and the chosen cake's flavour go into the bowl one after the other, then the mixer: the two
/// eggs crack and their yolks drop in, the cheese dish tips over and its seven pieces slide in, the small
/// bowl pours with drops and its flavour spreads over what is in the bowl, and the mixer dips in and buzzes
/// while everything turns into the cake's smooth batter. Then the Next button appears.
/// </summary>
[RequiredInScene(SceneNames.Scene4)]
public sealed class Scene4 : Behaviour, ITouchSteps, IHoldsItem, IContentCheck
{
    public bool isTouchBegan;
    public Vector2 position;
    public GameObject? Hand;
    public GameObject? Egg1;
    public GameObject? Egg2;
    public GameObject? Cheez;
    public GameObject? Chocolate;
    public GameObject? Chocolate_Particle;
    public GameObject? Machine;
    public GameObject? Bowl;
    public GameObject? BtnNext;
    public Sprite? Cake1_smallBowlSprite;
    public Sprite? Cake2_smallBowlSprite;
    public Sprite? Cake3_smallBowlSprite;
    public Sprite? Cake1_largeBowlSprite;
    public Sprite? Cake2_largeBowlSprite;
    public Sprite? Cake3_largeBowlSprite;
    public GameObject? Cake1_Particle;
    public GameObject? Cake2_Particle;
    public GameObject? Cake3_Particle;

    /// <summary>The soft shadows under the items on the table; each goes while its item is off its place.</summary>
    public GameObject? Egg1Shadow;
    public GameObject? Egg2Shadow;
    public GameObject? CheezShadow;
    public GameObject? ChocolateShadow;
    public GameObject? MachineShadow;

    public GameObject? selectedItem => _drag?.Selected;

    private const string Yolk = "yolk", Front = "Front", SmallBowlContent = "chocolate";
    private const string EggsInBowl1 = "EggInBowl (1)", EggsInBowl2 = "EggInBowl (2)", CheeseInBowl = "CheezInBowl", BatterInBowl = "ChocolateInBowl";
    private const string FlavourInBowl = "FlavourInBowl";
    private const string TableItems = "TableItems", Thinking = "Thinking";

    /// <summary>Over the bowl: where the hand hops when an item is picked.</summary>
    private static readonly Vector2 DropHint = new(0.14f, 0.38f);
    private const float ReturnTime = 0.4f, IntoPlace = 0.5f;

    // The egg: the yolk drops out of the cracked shell and fades while the egg grows in the bowl.
    private const float YolkFallY = -1.28f, YolkFall = 1f, YolkFade = 1f, EggGrow = 0.8f, InBowl = 0.99f;
    // The cheese: the tipped dish's pieces slide out and fade; the cheese shows in the bowl a little later.
    private const float CheeseTip = 0.5f, PieceFade = 1f, CheeseShows = 1f, CheeseShowsAfter = 0.4f;
    private const int PieceOrder = 3;
    // The small bowl: its content shrinks as it pours while the flavour spreads in the bowl, over what is already there.
    private const float SmallBowlTip = 0.5f, PourTime = 5f, ContentLeft = 0.3f, FlavourSpread = 1f;
    // The mixer: it tilts, dips into the bowl, buzzes while the batter turns smooth, and comes out again.
    private const float MixerTilt = 0.3f, Dip = 0.5f, MixTime = 5f, ShakeTime = 0.1f, ShakeRandomness = 0.5f;
    private static readonly Vector3 MixerIn = new(-0.11f, -0.39f, 0f), MixerOut = new(-0.11f, 1.03f, 0f), Buzz = new(0.1f, 0f, 0f);

    /// <summary>Where each piece of cheese slides out of the tipped dish, and how long it takes.</summary>
    private static readonly Dictionary<string, (Vector3 To, float Seconds)> Pieces = new()
    {
        ["Cheez (1)"] = (new(-1.24f, 1.54f, 0f), 1f),
        ["Cheez (2)"] = (new(-0.94f, 1.67f, 0f), 1f),
        ["Cheez (3)"] = (new(-1.21f, 1.28f, 0f), 1f),
        ["Cheez (4)"] = (new(-1.23f, 1.16f, 0f), 1f),
        ["Cheez (5)"] = (new(-0.81f, 1.49f, 0f), 1f),
        ["Cheez (6)"] = (new(-0.97f, 1.22f, 0f), 1f),
        ["Cheez (7)"] = (new(-1.17f, 1.08f, 0f), 1.2f),
    };

    /// <summary>The slowest piece: the small bowl's turn comes when it has faded.</summary>
    private const string LastPiece = "Cheez (7)";

    /// <summary>
    /// One ingredient: where it goes over the bowl, its tilt there, what it plays once there, what in the bowl
    /// it shows, whether its children go onto the drag layer with it, where the hand points after it comes back,
    /// whether its end bursts stars, what it makes touchable next and
    /// where the hand then points (null: the step is done and Next shows), and its shadow.
    /// </summary>
    private sealed record Ingredient(
        GameObject Item, Vector3 DropPlace, float Tilt, Func<Ingredient, TweenChain> Sequence, GameObject InBowl,
        bool ChildrenFollow, Vector2 HandAfterReturn, bool Stars, GameObject? Enables, Vector2? HandAfter,
        GameObject Shadow) : IStepItem;

    private ItemTable<Ingredient> _items = null!;
    private DragSession? _drag;
    private GameObject _batter = null!;

    protected override void Start()
    {
        Engine.Camera.Aspect = 1.5f;
        _batter = Bowl!.Find(BatterInBowl)!;
        var batterSprite = DragKit.Sprite(_batter);
        batterSprite.Sprite = SceneFlow.PerCake(batterSprite.Sprite, Cake1_largeBowlSprite, Cake2_largeBowlSprite, Cake3_largeBowlSprite);
        var contentSprite = DragKit.Sprite(Chocolate!.Find(SmallBowlContent)!);
        contentSprite.Sprite = SceneFlow.PerCake(contentSprite.Sprite, Cake1_smallBowlSprite, Cake2_smallBowlSprite, Cake3_smallBowlSprite);
        Chocolate_Particle = SceneFlow.PerCake(Chocolate_Particle, Cake1_Particle, Cake2_Particle, Cake3_Particle);

        HandPointer.PulseNext(BtnNext!);
        HandPointer.Pulse(Hand!, DropHint);

        Vector3 overBowl = new(-3.56f, 1.25f, 0f);
        Vector2 egg2Hint = new(3.48f, 0.53f), cheeseHint = new(2.65f, -1.05f), smallBowlHint = new(-2.06f, -1.1f), mixerHint = new(-3.46f, 1.24f);
        _items = new ItemTable<Ingredient>(
            new Ingredient(Egg1!, overBowl, 0f, Crack, Bowl.Find(EggsInBowl1)!, false, new(4.04f, 0.53f), false, Egg2!, egg2Hint, Egg1Shadow!),
            new Ingredient(Egg2!, overBowl, 0f, Crack, Bowl.Find(EggsInBowl2)!, false, new(3.51f, 0.53f), true, Cheez!, cheeseHint, Egg2Shadow!),
            new Ingredient(Cheez!, new(0.32f, 0.88f, 0f), 134.17f, TipCheese, Bowl.Find(CheeseInBowl)!, true, cheeseHint, true, Chocolate, smallBowlHint, CheezShadow!),
            new Ingredient(Chocolate, new(0.76f, 1.01f, 0f), 76.1f, PourSmallBowl, Bowl.Find(FlavourInBowl)!, true, smallBowlHint, true, Machine!, mixerHint, ChocolateShadow!),
            // The mixer let go points the hand back at it too: left over the bowl, the hand would show a child nothing to touch.
            new Ingredient(Machine!, new(-0.11f, 1.03f, 0f), -28.95f, Mix, _batter, false, mixerHint, true, null, null, MachineShadow!));

        DragKit.Info(Egg1!).IsTouchAble = true;
        _items.SaveRest();
        // The dish's cubes and front, and the small bowl's content, are drawn on their item's layer from the start.
        foreach (var row in _items.Rows)
            if (row.ChildrenFollow) DragKit.SetChildLayers(row.Item, DragKit.Info(row.Item).DefaultLayer);

        _drag = new DragSession(Hand!)
        {
            ReturnSeconds = ReturnTime,
            ChildrenFollowPick = item => _items[item].ChildrenFollow,
            Picked = item =>
            {
                HandPointer.HopTo(Hand!, DropHint);
                _items[item].Shadow.SetActive(false);
            },
            CameHome = item =>
            {
                var row = _items[item];
                row.Shadow.SetActive(true);
                HandPointer.PointAt(Hand!, row.HandAfterReturn, DropHint);
            },
        }.DropOn(Bowl, (item, _) => IntoBowl(_items[item])).AnswersOn(Egg1!, Egg2!, Cheez!, Chocolate, Machine!);
    }

    protected override void Update() => TouchDispatch.Run(Engine, this, ref position);

    public void Touch_Began() => _drag!.Began(position, _items.Due?.Item);
    public void Touch_Moved() => _drag!.Moved(position);
    public void Touch_Ended() => _drag!.Ended();

    [ButtonOperation(RequiredOn = nameof(BtnNext))]
    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene5);

    private void IntoBowl(Ingredient row) => new TweenChain()
        .Then(() => row.Item.Transform.LocalMove(row.DropPlace, IntoPlace))
        .Then(() => row.Sequence(row))
        .WhenDone(() => HandOver(row))
        .Start();

    private TweenChain Crack(Ingredient egg)
    {
        var yolk = egg.Item.Find(Yolk)!;
        return new TweenChain()
            .Then(() =>
            {
                SoundManager.instance?.Play_EggCrack();
                DragKit.Sprite(egg.Item).Sprite = DragKit.Info(egg.Item).EggBrokenSprite;
                yolk.SetActive(true);
                return yolk.Transform.LocalMoveY(YolkFallY, YolkFall).SetEase(Ease.Linear);
            })
            .Then(() =>
            {
                var fade = DragKit.Sprite(yolk).FadeTo(0f, YolkFade).SetEase(Ease.Linear);
                egg.InBowl.Transform.ScaleTo(InBowl, EggGrow).SetEase(Ease.Linear);
                return fade;
            });
    }

    private TweenChain TipCheese(Ingredient cheese) => new TweenChain()
        .Then(() => cheese.Item.Transform.LocalRotateZ(cheese.Tilt, CheeseTip))
        .Then(() =>
        {
            DragKit.Sprite(cheese.Item).SortingLayerName = TableItems;
            SoundManager.instance?.Play_CheeseSlide();
            TweenChain? last = null;
            for (int i = 0; i < cheese.Item.ChildCount; i++)
            {
                var child = cheese.Item.GetChild(i);
                if (child.Name == Front) continue;   // the dish's front stays over everything on the drag layer
                if (child.GetComponent<SpriteRenderer>() is not { } sprite) continue;
                sprite.SortingLayerName = TableItems;
                sprite.SortingOrder = PieceOrder;
                if (!Pieces.TryGetValue(child.Name, out var piece)) continue;
                var slide = new TweenChain()
                    .Then(() => child.Transform.LocalMove(piece.To, piece.Seconds).SetEase(Ease.Linear))
                    .Then(() => sprite.FadeTo(0f, PieceFade).SetEase(Ease.Linear));
                // The last piece's slide is this link's own: the chain starts it and goes on when it ends.
                if (child.Name == LastPiece) last = slide;
                else slide.Start();
            }
            DragKit.Sprite(cheese.InBowl).FadeTo(1f, CheeseShows).SetEase(Ease.Linear).SetDelay(CheeseShowsAfter);
            return last!;
        });

    private TweenChain PourSmallBowl(Ingredient smallBowl) => new TweenChain()
        .Then(() => smallBowl.Item.Transform.LocalRotateZ(smallBowl.Tilt, SmallBowlTip))
        .Then(() =>
        {
            DragKit.SetLayer(smallBowl.Item, Thinking, children: true);
            SoundManager.instance?.Play_MilkPoring();
            Chocolate_Particle!.SetActive(true);
            var shrink = smallBowl.Item.Find(SmallBowlContent)!.Transform.ScaleTo(ContentLeft, PourTime).SetEase(Ease.Linear);
            // Poured flavour is not see-through: it lies on the eggs and the cheese until the mixer stirs it in.
            smallBowl.InBowl.Transform.ScaleTo(FlavourSpread, PourTime).SetEase(Ease.Linear);
            return shrink;
        })
        .Then(() => Chocolate_Particle!.SetActive(false));

    private TweenChain Mix(Ingredient mixer) => new TweenChain()
        .Then(() => mixer.Item.Transform.LocalRotateZ(mixer.Tilt, MixerTilt))
        .Then(() =>
        {
            DragKit.Sprite(mixer.Item).SortingLayerName = TableItems;
            return mixer.Item.Transform.LocalMove(MixerIn, Dip);
        })
        .Then(() =>
        {
            SoundManager.instance?.Play_Blender();
            mixer.Item.Transform.ShakePosition(ShakeTime, Buzz, 1, ShakeRandomness).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
            return DragKit.Sprite(mixer.InBowl).FadeTo(1f, MixTime).SetEase(Ease.Linear);
        })
        .Then(() =>
        {
            mixer.Item.KillTweens();   // stops the buzz where it is
            return mixer.Item.Transform.LocalMove(MixerOut, Dip);
        });

    /// <summary>The end of every ingredient's turn: stars, the used item goes, and the next one is due (or Next shows).</summary>
    private void HandOver(Ingredient row)
    {
        if (row.Stars) SoundManager.instance?.Play_StarParticle();
        row.Item.SetActive(false);
        if (row.Enables is { } next) DragKit.Info(next).IsTouchAble = true;
        if (row.HandAfter is { } hint)
        {
            HandPointer.PointAt(Hand!, hint, DropHint);
            return;
        }
        BtnNext!.SetActive(true);
        HandPointer.PointAtButton(Hand!, BtnNext);
    }

    public void CheckContent(ContentProblems problems)
    {
        foreach (var (egg, field) in new[] { (Egg1, nameof(Egg1)), (Egg2, nameof(Egg2)) })
        {
            HasSprite(problems, problems.Child(egg, Yolk, field), field);
            if (problems.Component<DefaultInfo>(egg, field) is { EggBrokenSprite: null })
                problems.Add(egg, field, $"\"{egg!.Name}\" has no cracked-egg picture (DefaultInfo.EggBrokenSprite)");
        }
        foreach (var name in Pieces.Keys) HasSprite(problems, problems.Child(Cheez, name, nameof(Cheez)), nameof(Cheez));
        HasSprite(problems, problems.Child(Cheez, Front, nameof(Cheez)), nameof(Cheez));
        HasSprite(problems, problems.Child(Chocolate, SmallBowlContent, nameof(Chocolate)), nameof(Chocolate));
        foreach (var name in new[] { EggsInBowl1, EggsInBowl2, CheeseInBowl, FlavourInBowl, BatterInBowl })
            HasSprite(problems, problems.Child(Bowl, name, nameof(Bowl)), nameof(Bowl));
        problems.Component<BoxCollider2D>(Bowl, nameof(Bowl));
        foreach (var (item, field) in new[] { (Cheez, nameof(Cheez)), (Chocolate, nameof(Chocolate)), (Machine, nameof(Machine)) })
            problems.Component<DefaultInfo>(item, field);
    }

    private static void HasSprite(ContentProblems problems, GameObject? child, string field) =>
        problems.Component<SpriteRenderer>(child, field);
}
