using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Keeps the menu's bear baker for the cooking: the run-long manager that holds its pictures and, each time
/// a cooking step opens, stands a <see cref="BakerBear"/> in it. The step knows nothing of the bear.
/// </summary>
public sealed class BakerBearKeeper : Behaviour
{
    public static BakerBearKeeper? instance { get => RunState.Current.Bear; set => RunState.Current.Bear = value; }

    /// <summary>The steps the bear keeps company in.</summary>
    public static readonly string[] Steps =
    [
        SceneNames.Scene3, SceneNames.Scene4, SceneNames.Scene5, SceneNames.Scene6, SceneNames.Scene7, SceneNames.Scene8, SceneNames.Scene9,
    ];

    public Sprite? Stand, Blink, Cheer, ClapOpen, ClapShut, Lick, Eyes;
    /// <summary>The last crumb tasted: chocolate, strawberry, blueberry.</summary>
    public Sprite? Taste1, Taste2, Taste3;

    /// <summary>Every pose's picture, to be painted with each step's own.</summary>
    public IReadOnlyList<Sprite> Pictures =>
        new[] { Stand, Blink, Cheer, ClapOpen, ClapShut, Lick, Eyes, Taste1, Taste2, Taste3 }.OfType<Sprite>().ToArray();

    protected override void Awake()
    {
        if (Singleton.Claim(ref RunState.Of(Engine).Bear, this)) Engine.SceneLoaded += Opened;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(RunState.Of(Engine).Bear, this)) Engine.SceneLoaded -= Opened;
    }

    private void Opened(string scene)
    {
        if (Array.IndexOf(Steps, scene) < 0 || Stand is null || Eyes is null) return;
        BakerBear.StandIn(Engine, this);
    }
}

/// <summary>
/// The bear baker at the edge of a cooking step. It stands where it covers no item, no place, no button and
/// no way an item is carried, found from what the step shows as it opens, and is drawn beneath everything of
/// the step, just over the kitchen's wall and table. It takes no touch and holds nothing up: it only watches.
/// Its eyes follow the item being carried (or the finger); an item landing in its place makes it hop and
/// cheer with a happy hum; a step finished (its Next shows, or an oven's layer is on the plate) makes it
/// clap; at rest it sways and now and then blinks. While the cake is eaten it licks its lips at each bite,
/// and once it is gone it tastes the last crumb with a face that fits the cake.
/// </summary>
public sealed class BakerBear : Behaviour
{
    public const string ObjectName = "BakerBear";
    /// <summary>The bear's size in the step, as a share of its picture's own, and how far it keeps from the view's edge and from anything of the step.</summary>
    public const float Scale = 0.6f, EdgeMargin = 0.08f, Clearance = 0.05f;
    /// <summary>The layer it is drawn on, and its order there: over the kitchen's picture and its shadows, under every item.</summary>
    public const string Layer = "Background";
    public const int Order = 5;

    public const float CheerSeconds = 0.9f, HopSeconds = 0.35f, HopHeight = 0.2f;
    public const float ClapSeconds = 1.2f, ClapBeat = 0.15f;
    public const float LickSeconds = 0.6f;
    public const float BlinkEvery = 3.2f, BlinkSeconds = 0.14f;
    public const float SwayDegrees = 3f, SwaySeconds = 2.4f;
    /// <summary>How far the eyes look towards what they follow, in the picture's own units (pixels of the SVG).</summary>
    public const float LookReach = 5f;

    public enum Pose { Stand, Blink, Cheer, ClapOpen, ClapShut, Lick, Taste }

    private BakerBearKeeper _pictures = null!;
    private SpriteRenderer _body = null!, _eyes = null!;
    private Transform _sway = null!;
    private Vector3 _eyesRest;
    private bool _placed;

    private IHoldsItem? _holder;
    private GameObject? _carried;
    private readonly List<GameObject> _nexts = new();
    private bool _nextShown;
    private readonly List<DefaultInfo> _records = new();
    private readonly List<bool> _onPlate = new();
    private Scene9? _party;
    private int _decorations;
    private float _cakeLeft = 1f;

    private float _clock, _cheer = CheerSeconds, _clap = ClapSeconds, _lick = LickSeconds;
    private bool _tasting;

    /// <summary>What the bear shows now.</summary>
    public Pose Showing { get; private set; }

    /// <summary>Builds the bear in the step just opened; it finds its place once the step has started.</summary>
    internal static BakerBear StandIn(Engine engine, BakerBearKeeper pictures)
    {
        var root = engine.CreateObject(ObjectName);
        root.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var sway = engine.CreateObject("Sway", root);
        var body = engine.CreateObject("Body", sway);
        body.Transform.LocalPosition = new Vector3(0f, pictures.Stand!.Height / 2f, 0f);
        var bodySprite = body.AddComponent<SpriteRenderer>();
        bodySprite.Sprite = pictures.Stand;
        bodySprite.SortingLayerName = Layer;
        bodySprite.SortingOrder = Order;
        var eyes = engine.CreateObject("Eyes", sway);
        // The eyes' middle sits 6 px left of the picture's middle and 5 px below it (the menu bear's face).
        eyes.Transform.LocalPosition = body.Transform.LocalPosition + new Vector3(-0.06f, -0.05f, 0f);
        var eyesSprite = eyes.AddComponent<SpriteRenderer>();
        eyesSprite.Sprite = pictures.Eyes;
        eyesSprite.SortingLayerName = Layer;
        eyesSprite.SortingOrder = Order + 1;
        // Hidden until it has found its place.
        bodySprite.Enabled = false;
        eyesSprite.Enabled = false;
        var bear = root.AddComponent<BakerBear>();
        bear._pictures = pictures;
        bear._body = bodySprite;
        bear._eyes = eyesSprite;
        bear._sway = sway.Transform;
        bear._eyesRest = eyes.Transform.LocalPosition;
        return bear;
    }

    /// <summary>The world box the bear may cover: its picture at rest, with room above for its hop.</summary>
    public static Bounds BoxAt(Vector2 foot, Vector2 pictureSize)
    {
        var size = pictureSize * Scale;
        return new Bounds(new Vector3(foot.X - size.X / 2f, foot.Y, 0f), new Vector3(foot.X + size.X / 2f, foot.Y + size.Y + HopHeight, 0f));
    }

    protected override void Update()
    {
        if (!_placed)
        {
            // The first frame after the step's start: everything of it stands where it rests.
            _placed = true;
            Place();
            Learn();
            _body.Enabled = true;
        }
        float dt = Engine.Time.DeltaTime;
        _clock += dt;
        _cheer += dt;
        _clap += dt;
        _lick += dt;
        Watch();
        Show();
    }

    // ---- where it stands ----

    private void Place()
    {
        var view = DragKit.View(Engine.Camera);
        var size = _pictures.Stand!.Size;
        var obstacles = Obstacles(view);
        var spots = Spots(view, size * Scale);
        var best = spots[0];
        float leastCovered = float.MaxValue;
        foreach (var spot in spots)
        {
            var box = Grow(BoxAt(spot, size), Clearance);
            float covered = 0f;
            foreach (var o in obstacles) covered += Shared(box, o);
            if (covered < leastCovered)
            {
                leastCovered = covered;
                best = spot;
            }
            if (covered == 0f) break;
        }
        Transform.Position = new Vector3(best, 0f);
    }

    /// <summary>The places to try, in order: the bottom corners, the top corners, the middle of the sides.</summary>
    private static Vector2[] Spots(Bounds view, Vector2 size)
    {
        float left = view.Min.X + EdgeMargin + size.X / 2f, right = view.Max.X - EdgeMargin - size.X / 2f;
        float bottom = view.Min.Y + EdgeMargin, top = view.Max.Y - EdgeMargin - size.Y - HopHeight;
        float middle = (view.Min.Y + view.Max.Y) / 2f - size.Y / 2f;
        return [new(left, bottom), new(right, bottom), new(left, top), new(right, top), new(left, middle), new(right, middle)];
    }

    /// <summary>Everything of the step the bear must leave free: its pictures, its places, its buttons, and the ways its items go.</summary>
    private List<Bounds> Obstacles(Bounds view)
    {
        var boxes = new List<Bounds>();
        var sprites = new List<SpriteRenderer>();
        var places = new List<BoxCollider2D>();
        var images = new List<Image>();
        var records = new List<DefaultInfo>();
        float viewArea = Area(view);
        foreach (var root in Engine.RootObjects)
        {
            if (root == GameObject || root.IsPersistent) continue;
            root.GetComponentsInChildren(sprites, includeInactive: true);
            root.GetComponentsInChildren(places, includeInactive: true);
            root.GetComponentsInChildren(images, includeInactive: true);
            root.GetComponentsInChildren(records, includeInactive: true);
        }
        foreach (var s in sprites)
            if (s.Sprite is not null && s.SortingLayerName != Layer && Area(s.Bounds) < 0.4f * viewArea) boxes.Add(s.Bounds);
        foreach (var p in places) boxes.Add(p.Bounds);
        foreach (var i in images)
        {
            var b = i.Rect.WorldBounds(i.Transform.WorldMatrix);
            if (Area(b) < 0.4f * viewArea) boxes.Add(b);
        }
        // The way from each item to each place: the item's box carried along the line, in short steps.
        foreach (var r in records)
        {
            var item = DragKit.PictureBox(r.GameObject);
            foreach (var p in places)
            {
                var way = p.Bounds.Center - item.Center;
                for (int k = 1; k <= 12; k++)
                {
                    var shift = way * (k / 12f);
                    boxes.Add(new Bounds(item.Min + shift, item.Max + shift));
                }
            }
        }
        return boxes;
    }

    private static float Area(Bounds b) => MathF.Max(0f, b.Size.X) * MathF.Max(0f, b.Size.Y);

    private static float Shared(Bounds a, Bounds b)
    {
        float w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private static Bounds Grow(Bounds b, float by) => new(b.Min - new Vector3(by, by, 0f), b.Max + new Vector3(by, by, 0f));

    // ---- what it watches ----

    private void Learn()
    {
        var components = new List<Component>();
        foreach (var root in Engine.RootObjects)
        {
            if (root == GameObject || root.IsPersistent) continue;
            root.GetComponentsInChildren(components, includeInactive: true);
            root.GetComponentsInChildren(_records, includeInactive: true);
        }
        foreach (var c in components)
        {
            if (c is IHoldsItem holder) _holder ??= holder;
            if (c is Scene9 party) _party ??= party;
        }
        if (SceneReading.Next(Engine) is { } next) _nexts.Add(next);
        foreach (var r in _records) _onPlate.Add(r.IsPlaceOnDummy);
        _nextShown = NextShows();
        if (_party is not null)
        {
            _decorations = Decorations(_party);
            _cakeLeft = _party.CakeLeft;
        }
    }

    private bool NextShows()
    {
        foreach (var next in _nexts)
            if (next.ActiveInHierarchy) return true;
        return false;
    }

    private void Watch()
    {
        // An item let go inside its place is no longer the step's to pick; one let go elsewhere glides home still touchable.
        var carried = _holder?.selectedItem;
        if (_carried is not null && carried is null && !_carried.IsDestroyed && !DragKit.Info(_carried).IsTouchAble) Landed();
        _carried = carried;

        bool next = NextShows();
        if (next && !_nextShown) Finished();
        _nextShown = next;
        // An oven without a Next is done once its layer is on the plate.
        for (int i = 0; i < _records.Count; i++)
        {
            bool on = _records[i].IsPlaceOnDummy;
            if (on && !_onPlate[i] && _nexts.Count == 0) Finished();
            _onPlate[i] = on;
        }

        if (_party is null) return;
        int decorations = Decorations(_party);
        if (PutOn(_decorations, decorations)) Landed();
        _decorations = decorations;
        float left = _party.CakeLeft;
        if (left < _cakeLeft && !_party.IsEaten) _lick = 0f;
        _cakeLeft = left;
        if (_party.IsEaten) _tasting = true;
    }

    /// <summary>Which variant of each decoration is on the cake, as one number: it changes whenever one is put on.</summary>
    private static int Decorations(Scene9 party)
    {
        int shown = 0;
        foreach (var kind in new[] { party.Candle_List, party.Floral_List, party.Cartoon_List })
        {
            int which = 0;
            for (int i = 0; i < kind.Count; i++)
                if (kind[i].ActiveSelf) which = i + 1;
            shown = shown * 16 + which;
        }
        return shown;
    }

    /// <summary>Whether some kind shows another variant than before: one taken off by a bite, or tipped off, is not one put on.</summary>
    private static bool PutOn(int before, int now)
    {
        for (; before != 0 || now != 0; before /= 16, now /= 16)
            if (now % 16 != 0 && now % 16 != before % 16) return true;
        return false;
    }

    private void Landed()
    {
        _cheer = 0f;
        SoundManager.Play(static s => s.Play_BearCheer());
    }

    private void Finished() => _clap = 0f;

    // ---- what it shows ----

    private void Show()
    {
        Showing = _tasting ? Pose.Taste
            : _clap < ClapSeconds ? ((int)(_clap / ClapBeat) % 2 == 0 ? Pose.ClapShut : Pose.ClapOpen)
            : _cheer < CheerSeconds ? Pose.Cheer
            : _lick < LickSeconds ? Pose.Lick
            : _clock % BlinkEvery > BlinkEvery - BlinkSeconds ? Pose.Blink
            : Pose.Stand;
        _body.Sprite = Showing switch
        {
            Pose.Blink => _pictures.Blink,
            Pose.Cheer => _pictures.Cheer,
            Pose.ClapOpen => _pictures.ClapOpen,
            Pose.ClapShut => _pictures.ClapShut,
            Pose.Lick => _pictures.Lick,
            Pose.Taste => Flavour() switch { 2 => _pictures.Taste2, 3 => _pictures.Taste3, _ => _pictures.Taste1 },
            _ => _pictures.Stand,
        } ?? _pictures.Stand;
        // The eyes of their own show with the poses drawn without eyes.
        _eyes.Enabled = Showing is Pose.Stand or Pose.Cheer or Pose.ClapOpen or Pose.ClapShut or Pose.Lick;

        float hop = _cheer < HopSeconds ? 4f * HopHeight * (_cheer / HopSeconds) * (1f - _cheer / HopSeconds) : 0f;
        _sway.LocalPosition = new Vector3(0f, hop / Scale, 0f);
        _sway.LocalRotation = Angles.FromZ(SwayDegrees * MathF.Sin(2f * MathF.PI * _clock / SwaySeconds));
        Look();
    }

    /// <summary>The cake on the stand: 1 chocolate, 2 strawberry, 3 blueberry, as the party shows it.</summary>
    private int Flavour()
    {
        if (_party is null) return 1;
        return _party.Cake2!.ActiveSelf && !_party.Cake1!.ActiveSelf ? 2 : _party.Cake3!.ActiveSelf && !_party.Cake1!.ActiveSelf ? 3 : 1;
    }

    private void Look()
    {
        Vector2? at = null;
        if (_carried is { IsDestroyed: false } item)
        {
            var p = item.Transform.Position;
            at = new Vector2(p.X, p.Y);
        }
        else if (Engine.Input.TouchCount > 0)
        {
            var w = Engine.ScreenToWorld(Engine.Input.GetTouch(0).Position);
            at = new Vector2(w.X, w.Y);
        }
        var offset = Vector3.Zero;
        if (at is { } target)
        {
            var eyes = _eyes.Transform.Position;
            var way = target - new Vector2(eyes.X, eyes.Y);
            if (way.LengthSquared() > 1e-6f) offset = new Vector3(Vector2.Normalize(way) * (LookReach / Sprite.PixelsPerUnit), 0f);
        }
        _eyes.Transform.LocalPosition = _eyesRest + offset;
    }
}
