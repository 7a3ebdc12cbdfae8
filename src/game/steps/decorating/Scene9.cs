using System.Globalization;
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The last step: the chosen cake stands on its stand, and the candle, flower and topper buttons each put
/// the next variant of their kind on it, with a star burst and the variant's number popping beside the
/// button. Once every kind is on the cake the Next button shows; Next clears the buttons and starts the
/// eating: the eat-now badge pops in and wobbles, Home and Replay slide in, and every touch that begins on
/// the cake takes a bite out of it (and out of the flowers it lands on), with crumbs and a munch. A candle
/// or topper whose footing is bitten away tips off; one the bite reaches goes with it. Once the cake is
/// eaten, or so little is left that a child could hardly find it, the last crumbs go and the party ends: a
/// burst of stars and a happy jingle, the empty stand shines, and Home and Replay pulse with the hand on Replay.
/// </summary>
[RequiredInScene(SceneNames.Scene9)]
public sealed class Scene9 : Behaviour, ITouchSteps, IContentCheck, IWritesText
{
    public bool isTouchBegan;
    public Vector2 position;
    public GameObject? img_text;
    public GameObject? Cake1;
    public GameObject? Cake2;
    public GameObject? Cake3;
    public List<GameObject> Candle_List = new();
    public List<GameObject> Cartoon_List = new();
    public List<GameObject> Floral_List = new();
    [RuntimeState] public int Candle_Counter;
    [RuntimeState] public int Cartoon_Counter;
    [RuntimeState] public int Floral_Counter;
    public Label? Text_Candle_Counter;
    public Label? Text_Cartoon_Counter;
    public Label? Text_Floral_Counter;
    [RuntimeState] public bool isCandleApplyed;
    [RuntimeState] public bool isFloralApplyed;
    [RuntimeState] public bool isCatroonApplyed;
    public GameObject? BtnNext;
    public GameObject? btn_Candle;
    public GameObject? btn_Floral;
    public GameObject? btn_Cartoon;
    public GameObject? hand;
    public GameObject? EatNow;
    public GameObject? btn_Home;
    public GameObject? btn_Replay;
    public GameObject? EatRect;
    public GameObject? SpriteMask;
    /// <summary>The finale's burst of stars over the stand, shown once the cake is eaten.</summary>
    public GameObject? Finale;
    /// <summary>The rays behind the stand (its child "Rays") and the twinkles on it (its other children), shown once the cake is eaten.</summary>
    public GameObject? StandShine;

    /// <summary>The child of each cake that scatters its crumbs where a bite lands.</summary>
    public const string CrumbsChild = "Crumbs";

    /// <summary>The child of <see cref="StandShine"/> that turns slowly behind the stand.</summary>
    public const string RaysChild = "Rays";

    /// <summary>Stored as "true" when the player leaves for the menus; the ad code may read it later.</summary>
    public const string ShowTessloAdsKey = "showTessloAds";

    // Ends a hair short of 0.7: the title picture is drawn to that size.
    private const float TitleScale = 0.6954001f, TitleSeconds = 0.3f, TitleDelay = 1f;
    private const float HandWagX = -184f, HandWagSeconds = 0.2f;
    private const float DecorationPulse = 0.9f, DecorationPulseSeconds = 0.5f;
    private const float LabelPop = 1.4f, LabelPopSeconds = 0.1f;
    private const float BadgeSeconds = 0.3f, BadgeDelay = 0.3f, WobbleDegrees = 2f, WobbleSeconds = 0.4f;
    private const float HomeX = 556.9f, ReplayX = 560f, SlideInSeconds = 0.5f;

    /// <summary>Under this share of the cake left, the bite that brings it there eats the last crumbs too.</summary>
    public const float EatenBelow = 0.04f;
    /// <summary>How far from its middle a bite takes the cake, as a share of the bite picture's width.</summary>
    public const float BiteReach = 0.42f;
    private const float ClearSeconds = 0.3f, ShineSeconds = 0.5f, ShineTurnDegrees = 30f, ShineTurnSeconds = 3f;
    private const float TwinkleSeconds = 0.45f, TwinkleStagger = 0.3f;
    private const float EndPulse = 0.9f, EndPulseSeconds = 0.3f;
    // Turned to point right, the fingertip on Replay's left rim: the hand beside the button, clear of Home above it.

    private ParticleEmitter? _crumbs;
    private BittenCake? _cake;
    private readonly List<StandsOnCake> _standing = new();
    private bool _eaten;

    /// <summary>The share of the cake the bites have left (1 untouched, 0 eaten).</summary>
    public float CakeLeft => _cake?.Left ?? 1f;

    /// <summary>Whether a bite at that world point would find cake.</summary>
    public bool HasCakeAt(Vector2 point) => _cake?.HasCakeAt(point) ?? false;

    /// <summary>The cake is eaten and the finale has begun.</summary>
    public bool IsEaten => _eaten;
    private Vector3 _handAtTheCake;

    protected override void Start()
    {
        Engine.Camera.Aspect = 1.5f;
        img_text!.Transform.ScaleTo(TitleScale, TitleSeconds).SetEase(Ease.OutBack).SetDelay(TitleDelay);
        // The hand shows the decorating buttons first; its place over the cake waits for the eating.
        _handAtTheCake = hand!.Transform.LocalPosition;
        ShowChosenCake();
        _crumbs = ShownCake()?.Find(CrumbsChild)?.GetComponent<ParticleEmitter>();
        _cake = ShownCake() is { } cake ? new BittenCake(TiersOf(cake)) : null;
        foreach (var kind in new[] { Candle_List, Cartoon_List, Floral_List })
            foreach (var variant in kind) variant.GetComponentsInChildren(_standing, includeInactive: true);
        Pulse(btn_Candle!);
        Pulse(btn_Cartoon!);
        Pulse(btn_Floral!);
        HandPointer.PulseNext(BtnNext!);
        ShowTheWay();
    }

    /// <summary>The hand points at the first kind of decoration not yet on the cake, and once all are, at Next.</summary>
    private void ShowTheWay()
    {
        var button = !isCandleApplyed ? btn_Candle : !isFloralApplyed ? btn_Floral : !isCatroonApplyed ? btn_Cartoon : BtnNext;
        HandPointer.PointAtButton(hand!, button!);
    }

    private static void Pulse(GameObject button) =>
        button.Transform.ScaleTo(DecorationPulse, DecorationPulseSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    /// <summary>The chosen cake alone; without a choice (the step opened by itself) the cakes stay as the scene has them.</summary>
    private void ShowChosenCake()
    {
        new PerCake<GameObject?>(Cake1, Cake2, Cake3).ShowAlone();
    }

    private GameObject? ShownCake() => Cake1!.ActiveSelf ? Cake1 : Cake2!.ActiveSelf ? Cake2 : Cake3!.ActiveSelf ? Cake3 : null;

    /// <summary>The boxes of the cake's tiers: every picture it shows but its crumbs.</summary>
    private static List<Bounds> TiersOf(GameObject cake)
    {
        var tiers = new List<Bounds>();
        foreach (var part in cake.Children)
            if (part.GetComponent<SpriteRenderer>() is { } sprite) tiers.Add(sprite.Bounds);
        return tiers;
    }

    protected override void Update() => TouchDispatch.Run(Engine, this, ref position);

    /// <summary>A bite, where the touch begins on the cake, once the eating has started; before, a "not yet".</summary>
    public void Touch_Began()
    {
        if (_eaten) return;
        if (!EatNow!.ActiveSelf)
        {
            NotYet();
            return;
        }
        if (!DragKit.Box(EatRect!).Contains(position)) return;
        SoundManager.instance?.Play_Eating();
        hand!.SetActive(false);
        var bite = SpriteMask!.Clone();
        bite.SetActive(true);
        bite.SetParent(null);
        bite.Transform.Position = new Vector3(position, 0f);
        if (_crumbs is not null)
        {
            _crumbs.Transform.Position = new Vector3(position, 0f);
            _crumbs.Play();
        }
        if (_cake is null) return;
        float reach = BiteReach * (bite.GetComponent<global::LittleBaker.Platform.SpriteMask>()!.Sprite!.Width * bite.Transform.LocalScale.X);
        _cake.Bite(position, reach);
        if (_cake.Left < EatenBelow) PlayFinale();
        else LetGoOfWhatLostItsFooting(position, reach);
    }

    /// <summary>What stood where the cake is now eaten tips off; what the bite landed on goes with it.</summary>
    private void LetGoOfWhatLostItsFooting(Vector2 bite, float reach)
    {
        float middle = DragKit.Box(EatRect!).Center.X;
        foreach (var decoration in _standing)
        {
            if (!decoration.Standing) continue;
            if (!_cake!.HasCakeAt(decoration.Foot)) decoration.Fall(middle);
            else if (decoration.IsReachedBy(bite, reach)) decoration.GoWithBite();
        }
    }

    /// <summary>
    /// The cake is eaten: what is left of it and on it goes, the badge with it, and the party ends with stars,
    /// a jingle and a shining stand, then Home and Replay pulse with the hand on Replay.
    /// </summary>
    private void PlayFinale()
    {
        _eaten = true;
        _cake!.EatAll();
        var leftovers = Leftovers();
        foreach (var sprite in leftovers) sprite.FadeTo(0f, ClearSeconds).SetEase(Ease.Linear);
        new TweenChain()
            .Then(() => EatNow!.Transform.ScaleTo(0f, ClearSeconds).SetEase(Ease.InBack))
            .Then(() =>
            {
                EatNow!.SetActive(false);
                foreach (var sprite in leftovers) sprite.Enabled = false;
                Finale!.SetActive(true);
                SoundManager.instance?.Play_Finale();
                StandShine!.SetActive(true);
                int twinkle = 0;
                foreach (var part in StandShine.Children)
                {
                    if (part.Name == RaysChild) part.Transform.LocalRotateZ(ShineTurnDegrees, ShineTurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
                    else part.Transform.ScaleTo(1f, TwinkleSeconds).SetEase(Ease.Linear).SetDelay(twinkle++ * TwinkleStagger).SetLoops(-1, LoopType.Yoyo);
                }
            })
            .Then(() => StandShine!.Find(RaysChild)!.GetComponent<SpriteRenderer>()!.FadeTo(1f, ShineSeconds).SetEase(Ease.Linear))
            .Then(() =>
            {
                PulseEnd(btn_Home!);
                PulseEnd(btn_Replay!);
                HandPointer.PointAtButton(hand!, btn_Replay!);
            })
            .Start();
    }

    /// <summary>Every picture still shown of the cake and of what is on it.</summary>
    private List<SpriteRenderer> Leftovers()
    {
        var shown = new List<SpriteRenderer>();
        ShownCake()?.GetComponentsInChildren(shown);
        foreach (var kind in new[] { Candle_List, Cartoon_List, Floral_List })
            foreach (var variant in kind) variant.GetComponentsInChildren(shown);
        return shown;
    }

    private static void PulseEnd(GameObject button) =>
        button.Transform.ScaleTo(EndPulse, EndPulseSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    /// <summary>A decoration touched while decorating rocks where it stands; the cake itself only says "not yet".</summary>
    private void NotYet()
    {
        if ((Touched(Candle_List) ?? Touched(Floral_List) ?? Touched(Cartoon_List)) is { } decoration) NotNow.Answer(decoration);
        else if (DragKit.Box(EatRect!).Contains(position)) SoundManager.Play(static s => s.Play_NotNow());
    }

    private GameObject? Touched(List<GameObject> variants)
    {
        foreach (var variant in variants)
            if (variant.ActiveInHierarchy && DragKit.PictureBox(variant).Contains(position)) return variant;
        return null;
    }

    // One bite per touch: a finger sliding over the cake does not eat it along the way.
    public void Touch_Moved() { }
    public void Touch_Ended() { }

    // Each kind must be put on before Next shows: each button is a way on.
    [ButtonOperation(RequiredOn = nameof(btn_Candle))]
    public void BtnCandle_Click() => Decorate(ref isCandleApplyed, ref Candle_Counter, Candle_List, Text_Candle_Counter!);
    [ButtonOperation(RequiredOn = nameof(btn_Floral))]
    public void BtnFloral_Click() => Decorate(ref isFloralApplyed, ref Floral_Counter, Floral_List, Text_Floral_Counter!);
    [ButtonOperation(RequiredOn = nameof(btn_Cartoon))]
    public void BtnCartoon_Click() => Decorate(ref isCatroonApplyed, ref Cartoon_Counter, Cartoon_List, Text_Cartoon_Counter!);

    /// <summary>The next variant of one kind on the cake, in place of the one before; the counter reads its number.</summary>
    private void Decorate(ref bool applied, ref int counter, List<GameObject> variants, Label label)
    {
        SoundManager.instance?.Play_BtnClick();
        applied = true;
        if (isCandleApplyed && isFloralApplyed && isCatroonApplyed) BtnNext!.SetActive(true);
        foreach (var variant in variants) variant.SetActive(false);
        SoundManager.instance?.Play_StarParticle();
        if (counter > variants.Count - 1) counter = 0;
        variants[counter].SetActive(true);
        counter++;
        label.Text = counter.ToString(CultureInfo.InvariantCulture);
        PopLabel(label.GameObject);
        ShowTheWay();
    }

    /// <summary>The number swells and settles; pressed again mid-pop, it starts over from where it is.</summary>
    private static void PopLabel(GameObject label)
    {
        label.KillTweens();
        new TweenChain()
            .Then(() => label.Transform.ScaleTo(LabelPop, LabelPopSeconds).SetEase(Ease.Linear))
            .Then(() => label.Transform.ScaleTo(1f, LabelPopSeconds))
            .Start();
    }

    /// <summary>The decorating is done: its controls go, and the cake may be eaten from this moment on.</summary>
    [ButtonOperation(RequiredOn = nameof(BtnNext))]
    public void BtnNext_Click()
    {
        SoundManager.instance?.Play_BtnClick();
        HandPointer.Hide(hand!);
        KeepPhoto();
        btn_Candle!.SetActive(false);
        btn_Cartoon!.SetActive(false);
        btn_Floral!.SetActive(false);
        BtnNext!.SetActive(false);
        img_text!.SetActive(false);
        SoundManager.instance?.Play_StarParticle();
        EatNow!.SetActive(true);
        new TweenChain()
            .Then(() => EatNow.Transform.ScaleTo(1f, BadgeSeconds).SetEase(Ease.OutBack).SetDelay(BadgeDelay))
            .Then(() =>
            {
                HandAtTheCake();
                EatNow.Transform.LocalRotateZ(WobbleDegrees, WobbleSeconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
                ShowAllButtons();
            })
            .Start();
    }

    /// <summary>Room round the cake in its photo, in world units on each side.</summary>
    public const float PhotoMargin = 0.35f;

    /// <summary>
    /// A photo of the finished cake for the child's album: the cake on its stand with all it wears, in a
    /// square round them (the room behind), taken as the eating begins and before the first bite.
    /// </summary>
    private void KeepPhoto()
    {
        if (ShownCake()?.Parent is not { } table) return;
        var pictures = new List<SpriteRenderer>();
        table.GetComponentsInChildren(pictures);
        bool any = false;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var picture in pictures)
        {
            if (!picture.GameObject.ActiveInHierarchy || picture.Sprite is null || IsUnder(picture.GameObject, StandShine)) continue;
            var b = picture.Bounds;
            if (b.Size.X <= 0f || b.Size.Y <= 0f) continue;
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Y));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Y));
            any = true;
        }
        if (!any) return;
        var centre = (min + max) * 0.5f;
        float half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f + PhotoMargin;
        Engine.Services.Album.TakePhoto(centre - new Vector2(half), centre + new Vector2(half));
    }

    private static bool IsUnder(GameObject item, GameObject? ancestor)
    {
        for (var g = item; g is not null; g = g.Parent)
            if (g == ancestor) return true;
        return false;
    }

    /// <summary>The hand over the cake, wagging: the cake is there to be eaten.</summary>
    private void HandAtTheCake()
    {
        var t = hand!.Transform;
        t.LocalPosition = _handAtTheCake;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        hand.SetActive(true);
        t.LocalMoveX(HandWagX, HandWagSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void ShowAllButtons()
    {
        btn_Home!.Transform.LocalMoveX(HomeX, SlideInSeconds);
        btn_Replay!.Transform.LocalMoveX(ReplayX, SlideInSeconds);
    }

    [ButtonOperation(RequiredOn = nameof(btn_Home), Argument = "btnHome")]
    [ButtonOperation(RequiredOn = nameof(btn_Replay), Argument = "btnReplay")]
    public void Btn_Click(string btn)
    {
        SoundManager.instance?.Play_BtnClick();
        switch (btn)
        {
            case "btnReplay": LeaveFor(SceneNames.Selection); break;
            case "btnHome": LeaveFor(SceneNames.MainMenu); break;
            case "btnMoreGame": OpenLink(OutboundLinks.MoreGamesKey); break;
            case "btnRateus": OpenLink(OutboundLinks.RateUsKey); break;
        }
    }

    private void LeaveFor(string scene)
    {
        Engine.Services.Settings.SetString(ShowTessloAdsKey, "true");
        SceneFlow.GoThroughLoading(Engine, scene);
    }

    /// <summary>The click has played at the press; the page opens once a grown-up has passed the gate.</summary>
    private void OpenLink(string settingsKey) => OutboundLinks.Open(Engine, OutboundLinks.Resolve(Engine, "", settingsKey));

    /// <summary>The counters read the number of the variant shown.</summary>
    public void AddWrittenTexts(ShownTexts texts)
    {
        foreach (var label in new[] { Text_Candle_Counter, Text_Floral_Counter, Text_Cartoon_Counter })
            if (label is not null) texts.Add("0123456789", label.FontSize);
    }

    public void CheckContent(ContentProblems problems)
    {
        NotEmpty(problems, Candle_List, nameof(Candle_List));
        NotEmpty(problems, Cartoon_List, nameof(Cartoon_List));
        NotEmpty(problems, Floral_List, nameof(Floral_List));
        problems.Component<BoxCollider2D>(EatRect, nameof(EatRect));
        problems.Component<global::LittleBaker.Platform.SpriteMask>(SpriteMask, nameof(SpriteMask));
        problems.Component<ParticleEmitter>(Finale, nameof(Finale));
        problems.Component<SpriteRenderer>(problems.Child(StandShine, RaysChild, nameof(StandShine)), nameof(StandShine));
        problems.Component<ParticleEmitter>(problems.Child(Cake1, CrumbsChild, nameof(Cake1)), nameof(Cake1));
        problems.Component<ParticleEmitter>(problems.Child(Cake2, CrumbsChild, nameof(Cake2)), nameof(Cake2));
        problems.Component<ParticleEmitter>(problems.Child(Cake3, CrumbsChild, nameof(Cake3)), nameof(Cake3));
    }

    private static void NotEmpty(ContentProblems problems, List<GameObject> variants, string field)
    {
        if (variants.Count == 0) problems.Add(null, field, "the list holds no decoration: each button must have at least one to show");
    }
}
