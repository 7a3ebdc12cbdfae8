using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Demo;

// Stand-ins for the engine's sprite and UI components, so the host can show and test scenes before the
// real components and the scene files join it. The whole Demo folder goes when they do.

public sealed class DemoSprite : Component
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
    public int Layer;
    public int Order;
    public MaskInteraction Mask;
}

public sealed class DemoMask : Component
{
    public Sprite? Sprite;
}

public sealed class DemoImage : Component
{
    public Sprite? Sprite;
    public Vector2 Size;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Rgba Color = Rgba.White;
    public float Fill = 1f;
    public bool Pressed;
}

public sealed class DemoText : Component
{
    public string Text = "";
    public float FontSize = 40f;
    public Vector2 Size;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Rgba Color = Rgba.Black;
    public TextAlign Align = TextAlign.Center;
}

/// <summary>Turns about the object's own x and y axes, so its picture is drawn sheared and squashed.</summary>
public sealed class DemoTumble : Behaviour
{
    public float DegreesPerSecond = 90f;
    private float _angle;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Engine.Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(_angle * MathF.PI / 180f, _angle * 0.5f * MathF.PI / 180f, 0f);
    }
}

/// <summary>A gentle up-and-down bob with a pulse, like the hand that shows what to touch.</summary>
public sealed class DemoPulse : Behaviour
{
    private Vector3 _rest;
    private float _time;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        _time += Engine.Time.DeltaTime;
        float wave = MathF.Sin(_time * 2f * MathF.PI);
        Transform.LocalPosition = _rest + new Vector3(0f, 0.15f * wave, 0f);
        Transform.SetUniformScale(1f + 0.06f * wave);
    }
}

/// <summary>Fills the loading bar over and over and shows its percentage.</summary>
public sealed class DemoProgress : Behaviour
{
    private static readonly string[] Percent = Enumerable.Range(0, 101).Select(p => $"{p}%").ToArray();
    public DemoImage? Bar;
    public DemoText? Label;
    public float Seconds = 4f;
    private float _time;

    protected override void Update()
    {
        _time = (_time + Engine.Time.DeltaTime) % Seconds;
        float fill = _time / Seconds;
        if (Bar is not null) Bar.Fill = fill;
        if (Label is not null) Label.Text = Percent[(int)(fill * 100f)];
    }
}

/// <summary>
/// The first touch picks up the item under it and drags it; let go over the bowl, it chimes and hops home.
/// The button shows its pressed look while the touch holds it.
/// </summary>
public sealed class DemoPlay : Behaviour
{
    public GameObject? Item;
    public GameObject? Bowl;
    public DemoImage? Button;
    public AudioSource? Sound;
    public AudioClip? Chime;
    private Vector3 _home;
    private Vector3 _grabOffset;
    private bool _dragging;

    protected override void Start()
    {
        if (Item is not null) _home = Item.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (Item is null || Engine.Input.TouchCount == 0)
        {
            if (Button is not null) Button.Pressed = false;
            return;
        }
        var touch = Engine.Input.GetTouch(0);
        var world = Engine.ScreenToWorld(touch.Position);
        if (Button is not null) Button.Pressed = touch.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled) && Contains(Button.GameObject, world, 0.6f);
        switch (touch.Phase)
        {
            case TouchPhase.Began when Contains(Item, world, 0.9f):
                _dragging = true;
                _grabOffset = Item.Transform.Position - world;
                break;
            case TouchPhase.Moved when _dragging:
                Item.Transform.Position = world + _grabOffset;
                break;
            case TouchPhase.Ended or TouchPhase.Cancelled when _dragging:
                _dragging = false;
                if (Bowl is not null && touch.Phase == TouchPhase.Ended && Contains(Bowl, world, 1.6f) && Chime is not null) Sound?.PlayOneShot(Chime);
                Item.Transform.LocalPosition = _home;
                break;
        }
    }

    private static bool Contains(GameObject go, Vector3 point, float radius) =>
        Vector2.Distance(new Vector2(go.Transform.Position.X, go.Transform.Position.Y), new Vector2(point.X, point.Y)) <= radius;
}
