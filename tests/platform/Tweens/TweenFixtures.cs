using System.Numerics;

namespace LittleBaker.Platform.Tests.Tweens;

/// <summary>Steps an engine the way the game's tests do: fixed 1/60 s frames, no touch.</summary>
internal static class Play
{
    public const double FrameTime = 1.0 / 60.0;

    public static void Frames(this Engine engine, int count = 1)
    {
        for (int i = 0; i < count; i++) engine.Tick(FrameInput.NoTouch(1500, 1000), FrameTime);
    }

    /// <summary>One frame of any length, for the cases where a single long frame matters.</summary>
    public static void LongFrame(this Engine engine, double seconds) => engine.Tick(FrameInput.NoTouch(1500, 1000), seconds);

    public static GameObject Object(this Engine engine, string name = "item", Vector3 localPosition = default)
    {
        var go = engine.CreateObject(name);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}

/// <summary>Float comparisons with room for the rounding of summed 1/60 s frames.</summary>
internal static class Near
{
    public const double Tolerance = 1e-4;

    public static void Equal(double expected, double actual) => Assert.Equal(expected, actual, Tolerance);

    public static void Equal(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Angles compare modulo 360.</summary>
    public static void Angle(float expected, float actual)
    {
        Assert.True(Angles.Distance(expected, actual) < 1e-3f, $"expected {expected} (mod 360), got {actual}");
    }
}

/// <summary>A sprite stand-in: the colour a fade must change only in alpha.</summary>
internal sealed class FakeSprite : Component, IHasAlpha
{
    public Rgba Color { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

internal sealed class FakeImage : Component, IHasFill
{
    public float FillAmount { get; set; }
}

/// <summary>A behaviour that runs a test's code in its per-frame update (frame step 3).</summary>
internal sealed class Hook : Behaviour
{
    public Action? EachUpdate { get; set; }

    protected internal override void Update() => EachUpdate?.Invoke();
}

/// <summary>Builds each scene with the test's own code.</summary>
internal sealed class FixtureScenes : ISceneSource
{
    private readonly Action<string, Engine> _build;

    public FixtureScenes(Action<string, Engine> build) => _build = build;

    public bool TryBuild(string sceneName, Engine engine, out string? error)
    {
        _build(sceneName, engine);
        error = null;
        return true;
    }
}
