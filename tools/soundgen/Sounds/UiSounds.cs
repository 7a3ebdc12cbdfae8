using LittleBaker.SoundGen.Dsp;

namespace LittleBaker.SoundGen.Sounds;

/// <summary>Buttons, rewards and item movement. Each sound has its own seed so changing one leaves the others alone.</summary>
internal static class UiSounds
{
    public static Clip BtnClick()
    {
        var rng = new Rng(101);
        var body = new Phasor();
        var tick = Biquad.BandPass(2200, 1.0);
        var x = Signal.Render(0.12, t =>
        {
            // A fast downward glide turns a beep into a rounded "pop".
            double hz = 320 + 560 * DetMath.Exp(-t / 0.012);
            double pop = Wave.Sine(body.Next(hz)) * Env.Perc(t, 0.002, 0.032);
            double click = tick.Process(rng.NextSigned()) * Env.Perc(t, 0.0005, 0.004);
            return pop + 0.35 * click;
        });
        return Effect.Finish(x, 0.001, 0.02, evenDb: 2);
    }

    public static Clip ItemPick()
    {
        var body = new Phasor();
        var x = Signal.Render(0.15, t =>
        {
            // Rising, unlike the button's falling pop: a "bloop" that says "got it".
            double hz = 360 + 520 * (1 - DetMath.Exp(-t / 0.03));
            double p = body.Next(hz);
            double tone = Wave.Sine(p) + 0.18 * Wave.Sine(2 * p);
            return tone * Env.Perc(t, 0.004, 0.04);
        });
        return Effect.Finish(x, 0.001, 0.025);
    }

    public static Clip NotNow()
    {
        var x = new double[Signal.Samples(0.34)];
        // Two soft hollow notes stepping down, as a grown-up hums "uh-uh": a gentle "not yet", never a buzz.
        (double at, int note, double decay)[] notes = [(0.0, 69, 0.05), (0.14, 65, 0.07)];
        foreach (var (at, note, decay) in notes)
        {
            double hz = DetMath.MidiToHz(note);
            var soften = Biquad.LowPass(1800);
            Signal.AddAt(x, at, 0.34 - at, t => soften.Process(Voices.Soft(hz, t)) * Env.Perc(t, 0.015, decay));
        }
        return Effect.Finish(x, 0.004, 0.02);
    }

    public static Clip StarParticle()
    {
        var rng = new Rng(202);
        var x = new double[Signal.Samples(1.0)];

        // Pings climb a pentatonic ladder, a little out of order, ever closer together.
        int[] ladder = [79, 81, 84, 86, 88, 91, 93, 96, 98, 100];
        const int pings = 14;
        for (int i = 0; i < pings; i++)
        {
            double u = i / (double)(pings - 1);
            double at = 0.02 + 0.74 * u * (1.6 - 0.6 * u) + rng.Range(-0.01, 0.01);
            int step = Math.Clamp(i * (ladder.Length - 1) / (pings - 1) - (rng.Chance(0.3) ? 1 : 0), 0, ladder.Length - 1);
            double hz = DetMath.MidiToHz(ladder[step]);
            double level = rng.Range(0.6, 1.0) * (0.7 + 0.3 * i / pings);
            Signal.AddAt(x, at, 1.0 - at, t => level * Ping(hz, t));
        }

        // A faint rising air underneath ties the pings into one gesture.
        var air = Biquad.BandPass(2000, 0.8);
        var airRng = new Rng(203);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            air.Set(1500 + 4000 * t, 0.8);
            x[i] += 0.12 * air.Process(airRng.NextSigned()) * Env.Bump(t, 1.0, 0.6);
        }
        return Effect.Finish(x, 0.002, 0.1, evenDb: 4);
    }

    public static Clip Swish() => Effect.Finish(AirSweep(0.5, fromHz: 600, toHz: 2400, peakAt: 0.45, seed: 301), 0.005, 0.03);

    public static Clip DropSwish() => Effect.Finish(AirSweep(0.4, fromHz: 2400, toHz: 500, peakAt: 0.3, seed: 302), 0.005, 0.03, evenDb: 2);

    public static Clip ThankYou()
    {
        var x = new double[Signal.Samples(1.5)];
        // A little "ta-da": up the C major arpeggio, landing on a held chord.
        (double at, int note, double decay, double level)[] notes =
        [
            (0.00, 67, 0.25, 0.8), (0.12, 72, 0.25, 0.8), (0.24, 76, 0.25, 0.8),
            (0.40, 79, 0.55, 0.8), (0.40, 76, 0.5, 0.8), (0.40, 72, 0.5, 0.8),
            (0.62, 84, 0.35, 0.5),
        ];
        foreach (var (at, note, decay, level) in notes)
        {
            double hz = DetMath.MidiToHz(note);
            Signal.AddAt(x, at, 1.5 - at, t => level * Voices.Pluck(hz, t, decay));
        }
        return Effect.Finish(x, 0.002, 0.15);
    }

    public static Clip Finale()
    {
        const double seconds = 1.8;
        var x = new double[Signal.Samples(seconds)];
        // A skipping "hooray" in G that bounces up and back before it lands on a ringing chord: the thank-you
        // climbs straight up in C on plucks alone, this one hops and rings with bells, over a round bass.
        (double at, int note, double decay, double level)[] hops =
        [
            (0.00, 79, 0.24, 1.0), (0.11, 83, 0.24, 1.0), (0.22, 86, 0.24, 1.0), (0.33, 83, 0.24, 0.9),
        ];
        foreach (var (at, note, decay, level) in hops)
        {
            double hz = DetMath.MidiToHz(note);
            Signal.AddAt(x, at, seconds - at, t => level * Voices.Pluck(hz, t, decay));
        }
        const double landing = 0.46;
        foreach (int note in (int[])[79, 83, 86])
        {
            double hz = DetMath.MidiToHz(note);
            Signal.AddAt(x, landing, seconds - landing, t => 0.45 * Voices.Bell(hz, t, 0.7) + 0.35 * Voices.Pluck(hz, t, 0.6));
        }
        double bass = DetMath.MidiToHz(55);
        Signal.AddAt(x, landing, seconds - landing, t => 0.5 * Voices.Bass(bass, t, 0.5));
        // Sparkles rise off the chord as it rings.
        int[] sparkles = [91, 95, 98, 103];
        for (int i = 0; i < sparkles.Length; i++)
        {
            double at = 0.62 + 0.09 * i, hz = DetMath.MidiToHz(sparkles[i]);
            Signal.AddAt(x, at, seconds - at, t => 0.3 * Ping(hz, t));
        }
        return Effect.Finish(x, 0.002, 0.3, evenDb: 3);
    }

    public static Clip Ready()
    {
        double hz = DetMath.MidiToHz(88); // E6: bright, but below where a ding turns shrill
        var x = Signal.Render(1.5, t =>
            Voices.Bell(hz, t, 0.45) + 0.35 * Wave.SineAt(hz / 2, t) * Env.Perc(t, 0.01, 0.7));
        return Effect.Finish(x, 0.001, 0.25);
    }

    /// <summary>A glassy sine with a quickly fading inharmonic overtone.</summary>
    private static double Ping(double hz, double t) =>
        (Wave.SineAt(hz, t) * Env.Perc(t, 0.002, 0.11)
         + 0.3 * Wave.SineAt(hz * 2.76, t) * Env.Perc(t, 0.001, 0.04));

    /// <summary>Noise through a resonance that glides, shaped as one breath of air.</summary>
    private static double[] AirSweep(double seconds, double fromHz, double toHz, double peakAt, ulong seed)
    {
        var rng = new Rng(seed);
        var band = Biquad.BandPass(fromHz, 0.9);
        var soften = new OnePoleLowPass(5000);
        return Signal.Render(seconds, t =>
        {
            double progress = t / seconds;
            band.Set(fromHz * DetMath.Exp(progress * DetMath.Log(toHz / fromHz)), 0.9);
            return soften.Process(band.Process(rng.NextSigned())) * Env.Bump(t, seconds, peakAt);
        });
    }
}
