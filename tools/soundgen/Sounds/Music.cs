using LittleBaker.SoundGen.Dsp;

namespace LittleBaker.SoundGen.Sounds;

/// <summary>
/// The background loop: 16 bars of C, Am, F, G at 100 BPM with a pentatonic pluck melody,
/// a soft pad, a round bass and a light shaker. Every note is written into a circular
/// buffer, so the tails of the last bar ring on into the first and the loop has no seam.
/// </summary>
internal static class Music
{
    public const int Bpm = 100;
    public const int BeatsPerBar = 4;
    public const int Bars = 16;

    /// <summary>The music sits well under the effects, so each action stands out.</summary>
    public const double RmsDb = -18.0;

    private const double CeilingDb = -12.5;

    /// <summary>At 100 BPM a beat is exactly 26460 samples, so bars fall on whole samples.</summary>
    public const int SamplesPerBeat = Signal.Rate * 60 / Bpm;

    private const double BeatSeconds = 60.0 / Bpm;

    private static readonly int[][] PadChords = [[55, 60, 64], [57, 60, 64], [57, 60, 65], [55, 59, 62]];
    private static readonly int[] BassRoots = [48, 45, 41, 43];

    private readonly record struct Note(double Beat, int Pitch, double Beats);

    // Four-bar phrases over one turn of the chords, as (beat in bar, MIDI note, beats).
    // The tune runs A, A lifting into B, B, then A again coming home to G, which leads back to the top.
    private static readonly Note[][] PhraseA =
    [
        [new(0, 76, 1), new(1, 79, 1), new(2, 76, 0.5), new(2.5, 74, 0.5), new(3, 72, 1)],
        [new(0, 69, 1), new(1, 72, 1), new(2, 76, 1.5), new(3.5, 74, 0.5)],
        [new(0, 72, 1), new(1, 69, 0.5), new(1.5, 72, 0.5), new(2, 74, 1), new(3, 72, 1)],
        [new(0, 74, 1.5), new(1.5, 76, 0.5), new(2, 74, 2)],
    ];

    private static readonly Note[] LiftToB = [new(0, 74, 0.5), new(0.5, 76, 0.5), new(1, 79, 1), new(2, 74, 2)];

    private static readonly Note[] BackHome = [new(0, 74, 1), new(1, 76, 0.5), new(1.5, 74, 0.5), new(2, 67, 2)];

    private static readonly Note[][] PhraseB =
    [
        [new(0, 79, 0.5), new(0.5, 81, 0.5), new(1, 79, 0.5), new(1.5, 76, 0.5), new(2, 72, 1), new(3, 76, 1)],
        [new(0, 81, 1), new(1, 79, 0.5), new(1.5, 76, 0.5), new(2, 72, 2)],
        [new(0, 69, 0.5), new(0.5, 72, 0.5), new(1, 74, 0.5), new(1.5, 72, 0.5), new(2, 69, 1), new(3, 72, 1)],
        [new(0, 74, 1), new(1, 79, 1), new(2, 76, 1), new(3, 74, 1)],
    ];

    public static Clip Generate()
    {
        var dry = new StereoLoop(Bars * BeatsPerBar * SamplesPerBeat);
        var echoSend = new StereoLoop(dry.Length);
        var rng = new Rng(901);

        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = bar % 4;
            double barStart = bar * BeatsPerBar;
            AddPad(dry, barStart, PadChords[chord]);
            AddBass(dry, barStart, BassRoots[chord]);
            AddShaker(dry, barStart, rng);
            foreach (var note in MelodyBar(bar))
                AddMelody(dry, echoSend, barStart + note.Beat, note);
            if (bar is >= 8 and < 12)
                AddSparkles(echoSend, barStart, PadChords[chord]);
        }

        dry.AddPingPongEcho(echoSend, delaySamples: SamplesPerBeat * 3 / 4, feedback: 0.35, wet: 0.3);
        var mix = dry.Interleave();
        Master(mix);
        return new Clip(mix, channels: 2);
    }

    /// <summary>Sets the level, then limits the moments where notes pile up; the limiter costs a little level, so set it again.</summary>
    private static void Master(double[] mix)
    {
        Signal.NormaliseRms(mix, RmsDb);
        LoopLimiter.Apply(mix, channels: 2, DetMath.DbToGain(CeilingDb), lookaheadSeconds: 0.005, releaseSeconds: 0.08);
        Signal.NormaliseRms(mix, RmsDb);
    }

    private static Note[] MelodyBar(int bar)
    {
        int phrase = bar / 4;
        int inPhrase = bar % 4;
        if (phrase == 2) return PhraseB[inPhrase];
        if (inPhrase < 3) return PhraseA[inPhrase];
        return phrase switch { 0 => PhraseA[3], 1 => LiftToB, _ => BackHome };
    }

    private static void AddMelody(StereoLoop dry, StereoLoop echoSend, double beat, Note note)
    {
        double hz = DetMath.MidiToHz(note.Pitch);
        double length = note.Beats * BeatSeconds;
        var pluck = Signal.Voice(length + 0.8, t => 0.32 * Voices.Pluck(hz, t, 0.45) * Voices.Gate(t, length, 0.12));
        dry.Add(beat, pluck, pan: -0.15);
        echoSend.Add(beat, pluck, pan: 0);
    }

    private static void AddPad(StereoLoop dry, double beat, int[] chord)
    {
        double barSeconds = BeatsPerBar * BeatSeconds;
        foreach (int pitch in chord)
        {
            // Two copies a few cents apart, one each side: a slow, gentle shimmer.
            foreach (double detune in (ReadOnlySpan<double>)[-0.03, 0.03])
            {
                double hz = DetMath.MidiToHz(pitch + detune);
                dry.Add(beat, barSeconds + 1.0, pan: detune > 0 ? 0.6 : -0.6,
                    t => 0.075 * Voices.Soft(hz, t) * Env.Swell(t, 0.5, barSeconds - 0.5, 1.0));
            }
        }
    }

    private static void AddBass(StereoLoop dry, double beat, int root)
    {
        (double at, int pitch, double beats)[] pattern = [(0, root, 1.5), (2, root, 1), (3, root + 7, 1)];
        foreach (var (at, pitch, beats) in pattern)
        {
            double hz = DetMath.MidiToHz(pitch);
            double length = beats * BeatSeconds;
            dry.Add(beat + at, length + 0.4, pan: 0,
                t => 0.25 * Voices.Bass(hz, t, 0.8) * Voices.Gate(t, length, 0.06));
        }
    }

    private static void AddShaker(StereoLoop dry, double beat, Rng rng)
    {
        for (int eighth = 0; eighth < 2 * BeatsPerBar; eighth++)
        {
            // Off-beats lead, on-beats whisper: a lilt rather than a tick.
            double level = (eighth % 2 == 1 ? 0.15 : 0.07) * rng.Range(0.8, 1.0);
            var band = Biquad.BandPass(6000, 0.8);
            var soften = new OnePoleLowPass(8000);
            var noise = new Rng(rng.NextUInt64());
            dry.Add(beat + 0.5 * eighth, 0.15, pan: 0.35,
                t => level * soften.Process(band.Process(noise.NextSigned())) * Env.Perc(t, 0.003, 0.02));
        }
    }

    private static void AddSparkles(StereoLoop echoSend, double beat, int[] chord)
    {
        // Only in the third phrase: a glint of the chord's top note on the off-beats.
        double hz = DetMath.MidiToHz(chord[^1] + 24);
        foreach (double at in (ReadOnlySpan<double>)[1.5, 3.5])
            echoSend.Add(beat + at, 1.5, pan: 0.5, t => 0.06 * Voices.Bell(hz, t, 0.25));
    }

    /// <summary>Two channels the length of the loop; whatever is written past the end wraps to the start.</summary>
    private sealed class StereoLoop(int length)
    {
        public int Length { get; } = length;

        private readonly double[] _left = new double[length];
        private readonly double[] _right = new double[length];

        public void Add(double beat, double seconds, double pan, Func<double, double> voice) =>
            Add(beat, Signal.Voice(seconds, voice), pan);

        public void Add(double beat, double[] sound, double pan)
        {
            int start = (int)Math.Round(beat * SamplesPerBeat);
            // Equal-power pan keeps a voice's loudness as it moves across.
            double angle = (pan + 1) * DetMath.Pi / 4;
            double toLeft = DetMath.Cos(angle);
            double toRight = DetMath.Sin(angle);
            for (int i = 0; i < sound.Length; i++)
            {
                int at = (start + i) % Length;
                _left[at] += toLeft * sound[i];
                _right[at] += toRight * sound[i];
            }
        }

        /// <summary>
        /// Echoes bounce left and right. The delay runs round the loop twice and only the
        /// second lap is kept, so the echoes entering the start are those of the end.
        /// </summary>
        public void AddPingPongEcho(StereoLoop send, int delaySamples, double feedback, double wet)
        {
            var lineLeft = new double[delaySamples];
            var lineRight = new double[delaySamples];
            var dampLeft = new OnePoleLowPass(3500);
            var dampRight = new OnePoleLowPass(3500);
            int pos = 0;
            for (int lap = 0; lap < 2; lap++)
            {
                for (int i = 0; i < Length; i++)
                {
                    double outLeft = lineLeft[pos];
                    double outRight = lineRight[pos];
                    double input = 0.5 * (send._left[i] + send._right[i]);
                    lineLeft[pos] = dampLeft.Process(input + feedback * outRight);
                    lineRight[pos] = dampRight.Process(outLeft);
                    pos = (pos + 1) % delaySamples;
                    if (lap == 1)
                    {
                        _left[i] += wet * outLeft;
                        _right[i] += wet * outRight;
                    }
                }
            }
        }

        public double[] Interleave()
        {
            var mix = new double[2 * Length];
            for (int i = 0; i < Length; i++)
            {
                mix[2 * i] = _left[i];
                mix[2 * i + 1] = _right[i];
            }
            return mix;
        }
    }
}
