namespace LittleBaker.Platform;

/// <summary>The engine's clocks. Game code takes time only from here, never from the wall clock.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Scale of game time; 0 pauses the scaled clock, the unscaled clock runs on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Longest real step taken in one frame; a long stall does not become a giant jump.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(double elapsedSeconds)
    {
        float real = (float)Math.Clamp(elapsedSeconds, 0.0, MaxDeltaTime);
        UnscaledDeltaTime = real;
        DeltaTime = real * _timeScale;
        UnscaledTime += real;
        Time += DeltaTime;
        FrameCount++;
    }
}
