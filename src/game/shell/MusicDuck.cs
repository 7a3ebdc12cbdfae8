namespace LittleBaker.Game;

/// <summary>
/// How far the music steps aside for the sound effects: it goes down quickly when an effect starts, stays
/// down while effects sound and for a moment after the last one ends (so a run of close effects never
/// makes it bob up and down), then comes back up slowly. Levels move in decibels at a steady rate, which the
/// ear hears as an even glide; a frame can move them only a small step, so nothing jumps or clicks.
/// </summary>
public sealed class MusicDuck
{
    /// <summary>
    /// The music under an effect. The effects peak at about -6 dBFS and the music averages about -18 dBFS;
    /// 12 dB lower, even the softest effect (a tick, a crack, a munch) stands well clear of it.
    /// </summary>
    public const float DepthDb = -12f;
    /// <summary>From full to ducked: over in the first few frames of an effect, yet a glide rather than a jump.</summary>
    public const float DownSeconds = 0.05f;
    /// <summary>How long the music stays down after the last effect ends, bridging the gaps between close effects.</summary>
    public const float HoldSeconds = 0.5f;
    /// <summary>From ducked back to full: slow enough to be a swell, not a surge.</summary>
    public const float UpSeconds = 1.0f;
    /// <summary>A longer frame (a stall, a scene loading) moves the level no further than this, so it never jumps.</summary>
    public const float LongestStepSeconds = 1f / 30f;

    private float _db;
    private float _quietFor = HoldSeconds;

    /// <summary>The music's level now, in decibels under its own volume (0 at full, <see cref="DepthDb"/> when ducked).</summary>
    public float LevelDb => _db;

    /// <summary>The music's volume as a factor of its own (1 at full).</summary>
    public float Gain => DbToGain(_db);

    /// <summary>Moves the level on by one frame of <paramref name="seconds"/>, with or without an effect sounding in it.</summary>
    public float Step(float seconds, bool effectSounds)
    {
        float dt = Math.Clamp(seconds, 0f, LongestStepSeconds);
        if (effectSounds)
        {
            _quietFor = 0f;
            _db = MathF.Max(DepthDb, _db + DepthDb * dt / DownSeconds);
        }
        else
        {
            // The hold runs out part way through a frame: only the rest of that frame is spent rising.
            float rising = MathF.Max(0f, _quietFor + dt - HoldSeconds) - MathF.Max(0f, _quietFor - HoldSeconds);
            _quietFor = MathF.Min(_quietFor + dt, HoldSeconds + UpSeconds);
            _db = MathF.Min(0f, _db - DepthDb * rising / UpSeconds);
        }
        return Gain;
    }

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);
}
