using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The soft shadow under an item standing on the table. It is a child of the item, so it goes where the
/// item goes, but it shows only while the item stands upright at its rest place: lifted, carried, tipped
/// over the bowl or slid away, the item leaves its shadow behind as nothing.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>
    /// How far (local units) and how much turned (degrees) the item may be from rest and still stand there: a
    /// "not yet" rock of a few degrees still stands, a pack tipped over the bowl does not.
    /// </summary>
    public const float RestDistance = 0.05f, RestAngle = 8f;
    /// <summary>How fast the shadow fades in or out, in opacity per second.</summary>
    public const float FadeRate = 6f;

    private SpriteRenderer? _sprite;
    private DefaultInfo? _item;
    private float _fullAlpha;

    protected override void Start()
    {
        _sprite = GameObject.GetComponent<SpriteRenderer>();
        _item = GameObject.Parent?.GetComponent<DefaultInfo>();
        _fullAlpha = _sprite?.Alpha ?? 1f;
    }

    protected override void Update()
    {
        if (_sprite is null || _item is null) return;
        var t = _item.Transform;
        bool resting = (t.LocalPosition - _item.DefaultPos).Length() <= RestDistance && Angles.Distance(t.LocalAngleZ, 0f) <= RestAngle;
        float target = resting ? _fullAlpha : 0f;
        float step = FadeRate * Engine.Time.DeltaTime;
        float a = _sprite.Alpha;
        _sprite.Alpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
    }
}
