using LittleBaker.SoundGen.Dsp;

namespace LittleBaker.SoundGen.Sounds;

/// <summary>The last steps every effect shares, so they all sit at the same level and start and end at rest.</summary>
internal static class Effect
{
    /// <summary>Effects peak here so a child hears each action clearly over the music.</summary>
    public const double PeakDb = -6.0;

    public static Clip Finish(double[] samples, double fadeIn, double fadeOut, double evenDb = 0)
    {
        var dcBlock = new OnePoleHighPass(20);
        for (int i = 0; i < samples.Length; i++) samples[i] = dcBlock.Process(samples[i]);
        if (evenDb > 0) Even(samples, evenDb);
        Signal.Fade(samples, fadeIn, fadeOut);
        Signal.NormalisePeak(samples, PeakDb);
        return new Clip(samples, channels: 1);
    }

    /// <summary>
    /// Rounds the few sharpest moments of a sound (the first snap of a crack, the click of a tick) down by
    /// <paramref name="db"/>, gliding in and out of it, so that once it peaks where every effect peaks its
    /// body is that much fuller: heard over the music without anything in it being sharper.
    /// </summary>
    private static void Even(double[] samples, double db)
    {
        double ceiling = Signal.Peak(samples) * DetMath.DbToGain(-db);
        LoopLimiter.ApplyOnce(samples, ceiling, lookaheadSeconds: 0.003, releaseSeconds: 0.04);
    }

    /// <summary>
    /// For the long pours that play over the music: the same peak, but the hiss's rare spikes are rounded
    /// off by a soft saturation first, so the body of the sound sits well above the music's average instead
    /// of far under its own peak.
    /// </summary>
    public static Clip FinishDense(double[] samples, double fadeIn, double fadeOut, double drive)
    {
        var dcBlock = new OnePoleHighPass(20);
        for (int i = 0; i < samples.Length; i++) samples[i] = dcBlock.Process(samples[i]);
        Signal.NormalisePeak(samples, 0.0);
        double norm = DetMath.Tanh(drive);
        for (int i = 0; i < samples.Length; i++) samples[i] = DetMath.Tanh(drive * samples[i]) / norm;
        Signal.Fade(samples, fadeIn, fadeOut);
        Signal.NormalisePeak(samples, PeakDb);
        return new Clip(samples, channels: 1);
    }
}
