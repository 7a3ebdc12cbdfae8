using System.Numerics;

namespace LittleBaker.Platform.Tests.Scenes;

// Components the fixture scenes name. They stand in for the game's controllers and records.

public enum Flavour { Vanilla, Chocolate, Strawberry }

/// <summary>A step controller in miniature: every kind of wired field, run-time state and operations for buttons.</summary>
public sealed class Kitchen : Behaviour
{
    public GameObject Hand = null!;
    public List<GameObject> Items = null!;
    public GameObject[] Targets = null!;
    public Shelf Shelf = null!;
    public List<Shelf> Shelves = null!;
    public Sprite Picture = null!;
    public Sprite PivotedPicture = null!;
    public List<Sprite> Frames = null!;
    public AudioClip Click = null!;
    public Vector2 Lift;
    public Vector3 RestPlace;
    public Vector3 FlatPlace;
    public Flavour Flavour;
    public Rgba Tint;
    public int Count;
    public long Big;
    public float Speed;
    public double Delay;
    public bool IsOpen;
    public string Label = "";
    public List<Vector3> Points = null!;
    public List<string> Words = null!;
    public Flavour Favourite { get; set; }

    [RuntimeState] public GameObject? selectedItem;
    [Optional] public GameObject? Spare;

    public readonly List<string> Calls = new();
    public bool HandWiredAtAwake;
    public int Awakes;

    protected internal override void Awake()
    {
        Awakes++;
        HandWiredAtAwake = Hand is not null && Items is { Count: > 0 };
    }

    [ButtonOperation]
    public void BtnNext_Click() => Calls.Add("BtnNext_Click");
    [ButtonOperation]
    public void Btn_Click(string name) => Calls.Add("Btn_Click:" + name);
}

public sealed class Shelf : Component
{
    [SortingLayerName] public string Layer = "Default";
}

/// <summary>Like the UI button: a press calls whatever the scene bound to <see cref="OnClick"/>.</summary>
public sealed class TapButton : Component
{
    public Action? OnClick { get; set; }
}

public sealed class Pointer : Component
{
    public GameObject Target = null!;
    [Optional] public Shelf? Shelf;
    [RuntimeState] public GameObject? Current;
}

public sealed class Picture : Component
{
    public Sprite Image = null!;
}

public sealed class Speaker : Component
{
    public AudioClip Clip = null!;
}

public sealed class Counter : Component
{
    public int Count;
    public Flavour Flavour;

    [ButtonOperation]
    public int Total() => Count;
    [ButtonOperation]
    public void Add(int n) => Count += n;
    [ButtonOperation]
    public void Reset() => Count = 0;
    /// <summary>Fits a button by its shape, but is not marked as one a button may call.</summary>
    public void Clear() => Count = 0;
}

/// <summary>Records what the engine's touch input holds each frame, in world units.</summary>
public sealed class TouchProbe : Behaviour
{
    public readonly List<(int Count, int Finger, TouchPhase Phase, Vector2 World)> Seen = new();

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0) { Seen.Add((0, -1, TouchPhase.Stationary, default)); return; }
        var t = input.GetTouch(0);
        var world = Engine.Camera.ScreenToWorld(t.Position, input.ScreenWidth, input.ScreenHeight);
        Seen.Add((input.TouchCount, t.FingerId, t.Phase, new Vector2(world.X, world.Y)));
    }
}

/// <summary>Leaves for another scene when told to, as a controller's Next button does.</summary>
public sealed class SceneSwitch : Component
{
    public string Next = "";
    public void Go() => Engine.LoadScene(Next);
}

/// <summary>Finds a child by name at play time, so it says when the scene lacks it.</summary>
public sealed class Cupboard : Component, IContentCheck
{
    public GameObject Door = null!;

    public void CheckContent(ContentProblems problems)
    {
        problems.Child(Door, "Handle", nameof(Door));
        problems.Component<Shelf>(Door, nameof(Door));
    }
}

/// <summary>A component whose one operation a button it names must call: the only way on, in the fixtures.</summary>
public sealed class Doorbell : Component
{
    [Optional] public GameObject? Bell;
    public int Rings;

    [ButtonOperation(RequiredOn = nameof(Bell))]
    public void Ring() => Rings++;
}
