using LittleBaker.SoundGen.Dsp;

namespace LittleBaker.SoundGen.Sounds;

/// <summary>The sounds of the baking steps. Each sound has its own seed so changing one leaves the others alone.</summary>
internal static class KitchenSounds
{
    public static Clip SaltDroping()
    {
        const double length = 5.8;
        var rng = new Rng(501);
        var hiss = Biquad.BandPass(3500, 0.6);
        var hissSoft = Biquad.LowPass(6000);
        var sand = Biquad.BandPass(2600, 1.4);
        var bowl = Biquad.BandPass(1100, 2.0);
        var soften = Biquad.LowPass(7000);
        var x = Signal.Render(length, t =>
        {
            // The stream never pours perfectly evenly.
            double flow = 1 + 0.12 * Wave.SineAt(0.7, t) + 0.08 * Wave.SineAt(1.9, t + 0.3);
            double stream = hissSoft.Process(hiss.Process(rng.NextSigned()));
            double grains = sand.Process(rng.Dust(2500));
            double landing = bowl.Process(rng.Dust(300));
            return soften.Process(Env.Swell(t, 0.35, length - 1.35, 1.0) * flow * (0.5 * stream + 4.0 * grains + 3.0 * landing));
        });
        return Effect.FinishDense(x, 0.01, 0.05, PourDrive);
    }

    public static Clip CheeseSlide()
    {
        const double length = 1.25;
        var rng = new Rng(510);
        var slide = Biquad.BandPass(1400, 1.1);
        var soften = Biquad.LowPass(4000);
        var x = Signal.Render(length, t =>
        {
            // The pieces slither off the tipped dish: a soft rub that slides down in pitch as they go.
            slide.Set(1500 - 700 * Env.SmoothStep(t / 1.0), 1.1);
            return 1.6 * soften.Process(slide.Process(rng.NextSigned())) * Env.Bump(t, 1.05, 0.25);
        });
        // Then they land in the batter one after another: small round plops, each a little lower.
        (double at, double hz, double level)[] plops = [(0.62, 330, 0.55), (0.8, 290, 0.45), (0.98, 250, 0.5), (1.08, 230, 0.4)];
        foreach (var (at, hz, level) in plops)
        {
            var body = new Phasor();
            Signal.AddAt(x, at, length - at, t => level * Wave.Sine(body.Next(hz * (1 + 1.2 * DetMath.Exp(-t / 0.012)))) * Env.Perc(t, 0.003, 0.045));
        }
        return Effect.Finish(x, 0.01, 0.06, evenDb: 3);
    }

    public static Clip Blender()
    {
        const double length = 5.0;
        var rng = new Rng(502);
        var motor = new Phasor();
        var tone = Biquad.LowPass(1500);
        var whirr = Biquad.BandPass(900, 0.7);
        double[] harmonics = new double[10];
        for (int n = 1; n <= harmonics.Length; n++) harmonics[n - 1] = 1.0 / (n * DetMath.Exp(0.2 * DetMath.Log(n)));

        var x = Signal.Render(length, t =>
        {
            // Spins up, runs, and slows a little before it stops.
            double speed = 0.6 + 0.4 * Env.SmoothStep(t / 0.4) - 0.3 * Env.SmoothStep((t - 4.5) / 0.5);
            // The beaters dip into the batter three times a second: the rhythm of the buzz.
            double pulse = 0.5 + 0.5 * Wave.SineAt(3, t);
            double p = motor.Next(125 * speed * (1 + 0.03 * pulse));
            double buzz = 0;
            for (int n = 1; n <= harmonics.Length; n++) buzz += harmonics[n - 1] * Wave.Sine(n * p);
            double air = whirr.Process(rng.NextSigned());
            return (0.45 + 0.55 * pulse) * (tone.Process(buzz) + 0.5 * air);
        });
        return Effect.Finish(x, 0.03, 0.3);
    }

    /// <summary>
    /// A knock on the bowl's rim, the shell giving way in a run of small snaps, and the egg dropping into the
    /// batter with a soft plop: a third of a second that is full from end to end, so it carries over the music
    /// without being any sharper.
    /// </summary>
    public static Clip EggCrack()
    {
        var rng = new Rng(503);
        var shellHigh = Biquad.BandPass(3000, 1.2);
        var shellMid = Biquad.BandPass(1500, 1.5);
        var soften = new OnePoleLowPass(6500);
        var splash = Biquad.BandPass(900, 0.9);
        var plop = new Phasor();
        // The first snaps land a few milliseconds in, so the file itself starts from silence.
        (double at, double level)[] snaps = [(0.004, 1.0), (0.018, 0.8), (0.035, 0.7), (0.06, 0.6), (0.1, 0.5), (0.13, 0.45)];
        var x = Signal.Render(0.35, t =>
        {
            double excite = 0;
            foreach (var (at, level) in snaps)
                excite += level * Env.Perc(t - at, 0.0003, 0.006) * rng.NextSigned();
            // The shell crumbles between the snaps.
            excite += 0.7 * rng.Dust(3000 * Env.Swell(t - 0.01, 0.01, 0.12, 0.06));
            double crack = soften.Process(shellHigh.Process(excite) + 0.8 * shellMid.Process(excite));
            double knock = 0.3 * Wave.SineAt(950, t - 0.004) * Env.Perc(t - 0.004, 0.0005, 0.02);
            // The egg falls in: a round drop in pitch, and a little wet splash with it.
            double fall = t - 0.17;
            double drop = fall < 0 ? 0 : 0.4 * Wave.Sine(plop.Next(180 + 260 * DetMath.Exp(-fall / 0.03))) * Env.Perc(fall, 0.006, 0.06);
            double wet = fall < 0 ? 0 : 0.25 * splash.Process(rng.NextSigned()) * Env.Perc(fall, 0.004, 0.05);
            return crack + knock + drop + wet;
        });
        return Effect.Finish(x, 0.002, 0.05, evenDb: 4);
    }

    /// <summary>The latch lets go with a soft clunk, the hinge creaks as the door swings, and it comes to rest with a thump.</summary>
    public static Clip OvenOpen()
    {
        var x = new double[Signal.Samples(1.2)];
        Signal.Mix(x, 0.0, Thump(0.2, fromHz: 260, toHz: 140, decay: 0.04, seed: 511), 0.6);
        Signal.Mix(x, 0.03, Creak(0.8, fromRate: 55, toRate: 95, seed: 504), 0.8);
        Signal.Mix(x, 0.85, Thump(0.35, fromHz: 170, toHz: 85, decay: 0.08, seed: 505), 1.0);
        return Effect.Finish(x, 0.005, 0.05, evenDb: 5);
    }

    /// <summary>The hinge creaks as the door swings up, and it shuts with a thump.</summary>
    public static Clip OvenClose()
    {
        var x = new double[Signal.Samples(1.0)];
        Signal.Mix(x, 0.0, Creak(0.5, fromRate: 115, toRate: 75, seed: 506), 1.0);
        Signal.Mix(x, 0.55, Thump(0.45, fromHz: 180, toHz: 90, decay: 0.11, seed: 507), 1.0);
        return Effect.Finish(x, 0.005, 0.05, evenDb: 5);
    }

    /// <summary>
    /// How hard the pours are rounded off: enough to carry over the music, not so much that they turn harsh.
    /// The milk's glugs are tones, which saturation roughens sooner than the flour's hiss.
    /// </summary>
    private const double PourDrive = 4.0, GlugDrive = 3.5;

    /// <summary>As long as the pour itself: the carton pours for 6 s.</summary>
    public static Clip MilkPoring()
    {
        const double length = 6.0;
        var rng = new Rng(508);

        // Glugs: air bubbles whose pitch rises as they shrink, in little clusters.
        var glugs = new double[Signal.Samples(length)];
        for (double at = 0.15; at < length - 0.5; at += rng.Range(0.17, 0.3))
        {
            int bubbles = 1 + (int)(rng.NextDouble() * 3);
            for (int b = 0; b < bubbles; b++)
            {
                double hz = rng.Range(240, 520);
                double level = rng.Range(0.6, 1.0);
                var phase = new Phasor();
                Signal.AddAt(glugs, at + b * rng.Range(0.03, 0.06), 0.25,
                    t => level * Wave.Sine(phase.Next(hz * (1 + 2.5 * t))) * Env.Perc(t, 0.004, 0.035));
            }
        }

        var band = Biquad.BandPass(650, 0.7);
        var soften = new OnePoleLowPass(2000);
        var stream = Signal.Unit(Signal.Render(length, _ => soften.Process(band.Process(rng.NextSigned()))));

        var x = new double[glugs.Length];
        Signal.Mix(x, 0, Signal.Unit(glugs), 1.0);
        Signal.Mix(x, 0, stream, 0.25);
        for (int i = 0; i < x.Length; i++)
            x[i] *= Env.Swell((double)i / Signal.Rate, 0.25, length - 1.05, 0.8);
        return Effect.FinishDense(x, 0.01, 0.05, GlugDrive);
    }

    public static Clip OvenTimer()
    {
        const double length = 6.0;
        var rng = new Rng(509);
        var x = new double[Signal.Samples(length)];
        // Four a second, a brighter tick and a lower tock in turn, like a wind-up timer.
        int k = 0;
        for (double at = 0.02; at < length - 0.15; at += 0.25, k++)
            Signal.Mix(x, at, k % 2 == 0 ? Tick(1250, rng) : Tick(950, rng), k % 2 == 0 ? 1.0 : 0.9);
        // Under the ticks, the clockwork's faint whirr.
        var gears = Biquad.BandPass(1400, 2.0);
        var whirr = new OnePoleLowPass(3000);
        for (int i = 0; i < x.Length; i++)
            x[i] += 0.07 * whirr.Process(gears.Process(rng.NextSigned()));
        return Effect.Finish(x, 0.005, 0.1, evenDb: 4);
    }

    /// <summary>
    /// A big crunchy bite and two chews after it: crumbs breaking over the soft, round sound of the jaw
    /// closing, three beats that fill the 0.4 s without running into a hiss.
    /// </summary>
    public static Clip Eating()
    {
        var rng = new Rng(510);
        var crunchHigh = Biquad.BandPass(2400, 1.0);
        var crunchMid = Biquad.BandPass(1100, 1.2);
        var soften = new OnePoleLowPass(5000);
        var mouth = Biquad.LowPass(380);
        var thud = new Phasor();
        (double at, double level)[] chews = [(0.0, 1.0), (0.14, 0.8), (0.27, 0.65)];
        var x = Signal.Render(0.4, t =>
        {
            double crunch = 0, jaw = 0;
            foreach (var (at, level) in chews)
            {
                crunch += level * Env.Perc(t - at, 0.004, 0.045);
                jaw += level * Env.Perc(t - at, 0.008, 0.06);
            }
            double crumbs = rng.Dust(2200 * crunch);
            double snap = crunchHigh.Process(crumbs) + 0.9 * crunchMid.Process(crumbs);
            double mouthful = mouth.Process(rng.NextSigned()) + 0.25 * Wave.Sine(thud.Next(170));
            return soften.Process(snap) + 1.1 * jaw * mouthful;
        });
        return Effect.Finish(x, 0.002, 0.05, evenDb: 3);
    }

    /// <summary>
    /// A hinge creak: stick-slip pulses whose rate glides, ringing a few body resonances.
    /// Returned at unit peak.
    /// </summary>
    private static double[] Creak(double seconds, double fromRate, double toRate, ulong seed)
    {
        var rng = new Rng(seed);
        var slip = new Phasor();
        var low = Biquad.BandPass(620, 18);
        var mid = Biquad.BandPass(1250, 14);
        var high = Biquad.BandPass(2000, 10);
        var soften = new OnePoleLowPass(3000);
        double previous = 1;
        return Signal.Unit(Signal.Render(seconds, t =>
        {
            double wobble = 1 + 0.12 * Wave.SineAt(2.3, t) + 0.08 * Wave.SineAt(3.7, t + 0.2);
            double p = slip.Next((fromRate + (toRate - fromRate) * t / seconds) * wobble);
            double impulse = p < previous ? rng.Range(0.6, 1.0) : 0;
            previous = p;
            double y = low.Process(impulse) + 0.6 * mid.Process(impulse) + 0.3 * high.Process(impulse);
            return soften.Process(y) * Env.Swell(t, 0.06, seconds - 0.26, 0.2);
        }));
    }

    /// <summary>
    /// A soft door thump: a falling sine with a muffled knock. Its second harmonic lets
    /// tablet speakers, which reproduce little below 150 Hz, still carry it. Returned at unit peak.
    /// </summary>
    private static double[] Thump(double seconds, double fromHz, double toHz, double decay, ulong seed)
    {
        var rng = new Rng(seed);
        var body = new Phasor();
        var muffle = Biquad.LowPass(350);
        return Signal.Unit(Signal.Voice(seconds, t =>
        {
            double hz = toHz + (fromHz - toHz) * DetMath.Exp(-t / 0.03);
            double p = body.Next(hz);
            double tone = (Wave.Sine(p) + 0.4 * Wave.Sine(2 * p)) * Env.Perc(t, 0.003, decay);
            double knock = muffle.Process(rng.NextSigned()) * Env.Perc(t, 0.001, 0.025);
            return tone + 0.8 * knock;
        }));
    }

    /// <summary>
    /// One tick of a clockwork timer: a tiny click that sets a small hollow body ringing for a moment, like a
    /// knock on a wooden toy, so each tick is round rather than sharp. Returned at unit peak.
    /// </summary>
    private static double[] Tick(double hz, Rng rng)
    {
        var click = Biquad.BandPass(3 * hz, 3);
        return Signal.Unit(Signal.Voice(0.2, t =>
        {
            double body = Wave.SineAt(hz, t) * Env.Perc(t, 0.001, 0.055)
                + 0.4 * Wave.SineAt(2.7 * hz, t) * Env.Perc(t, 0.001, 0.015)
                + 0.3 * Wave.SineAt(0.5 * hz, t) * Env.Perc(t, 0.002, 0.05);
            double snap = click.Process(rng.NextSigned() * Env.Perc(t, 0.0002, 0.001));
            return body + 0.6 * snap;
        }));
    }
}
