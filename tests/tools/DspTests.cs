/*
 * Tests the sound generator's building blocks one by one: maths functions against System.Math, the
 * random numbers by sequence and spread, the filters by measured gain, 16-bit conversion by exact
 * values and the limiter on made-up loops. The classes share no state, and WavFile reads back what
 * WavWriter writes. Expected values come from the library, from theory or from simple signals, not
 * from stored output, so an algorithm may change as long as it stays within the tolerances.
 */
using LittleBaker.SoundGen;
using LittleBaker.SoundGen.Dsp;

namespace LittleBaker.Tools.Tests;

public class DetMathTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.5707963267948966)]
    [InlineData(3.0)]
    [InlineData(-2.5)]
    [InlineData(100.3)]
    [InlineData(-7777.7)]
    [InlineData(123456.789)]
    public void SinAndCosMatchTheLibrary(double x)
    {
        // The tolerance is absolute because sine and cosine pass through zero, where a ratio would
        // mean nothing. 123456.789 is over 19,000 full turns, so errors with large arguments would
        // show here.
        Assert.Equal(Math.Sin(x), DetMath.Sin(x), 1e-9);
        Assert.Equal(Math.Cos(x), DetMath.Cos(x), 1e-9);
    }

    [Theory]
    [InlineData(-50.0)]
    [InlineData(-1.0)]
    [InlineData(0.0)]
    [InlineData(0.3)]
    [InlineData(1.0)]
    [InlineData(10.0)]
    [InlineData(300.0)]
    public void ExpMatchesTheLibrary(double x)
    {
        // Compared as a ratio because the results run from about 2e-22 to 2e130: one absolute
        // tolerance could not suit both ends.
        Assert.Equal(1.0, DetMath.Exp(x) / Math.Exp(x), 1e-13);
    }

    [Theory]
    [InlineData(1e-6)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(1.9999)]
    [InlineData(10.0)]
    [InlineData(44100.0)]
    public void LogMatchesTheLibrary(double x)
    {
        // Absolute here, since the logarithm of 1 is 0 and cannot be divided by.
        Assert.Equal(Math.Log(x), DetMath.Log(x), 1e-12);
    }

    [Theory]
    [InlineData(69, 440.0)]
    [InlineData(81, 880.0)]
    [InlineData(60, 261.6255653)]
    public void MidiNotesHaveConcertPitch(int note, double hz)
    {
        // Equal temperament doubles the pitch every 12 notes from note 69 at 440 Hz: 81 gives 880,
        // and 60, nine notes down, gives 440 / 2^(9/12) = 261.63.
        Assert.Equal(hz, DetMath.MidiToHz(note), 1e-6);
    }
}

public class RngTests
{
    [Fact]
    public void SameSeedGivesSameSequenceAndOtherSeedsDiffer()
    {
        var a = new Rng(7);
        var b = new Rng(7);
        var c = new Rng(8);
        // ToArray draws the numbers once. Left lazy, the query would draw on from the generator at
        // each comparison and give different numbers.
        var fromA = Enumerable.Range(0, 1000).Select(_ => a.NextUInt64()).ToArray();

        Assert.Equal(fromA, Enumerable.Range(0, 1000).Select(_ => b.NextUInt64()));
        Assert.NotEqual(fromA, Enumerable.Range(0, 1000).Select(_ => c.NextUInt64()));
    }

    [Fact]
    public void UnitDrawsStayInRangeAndAverageAHalf()
    {
        var rng = new Rng(0); // zero must still give a working generator
        var draws = Enumerable.Range(0, 100_000).Select(_ => rng.NextDouble()).ToArray();

        Assert.InRange(draws.Min(), 0.0, 0.001);
        // The upper limit lies below 1 so that a draw of exactly 1.0 fails.
        Assert.InRange(draws.Max(), 0.999, 0.99999999);
        Assert.InRange(draws.Average(), 0.49, 0.51);
    }
}

public class FilterTests
{
    /// <summary>
    /// The limits follow the filter slopes. 8000 Hz is three octaves above 1000, so a second-order
    /// filter at 12 dB an octave gives about -36 dB and a one-pole filter at 6 dB about -18.
    /// </summary>
    public static TheoryData<string, double, double, double> Responses => new()
    {
        // filter, test tone (Hz), lowest and highest gain allowed (dB)
        { "lowpass 1 kHz", 100, -0.5, 0.5 },
        { "lowpass 1 kHz", 8000, -80, -30 },
        { "highpass 1 kHz", 8000, -0.5, 0.5 },
        { "highpass 1 kHz", 125, -80, -30 },
        { "bandpass 1 kHz q2", 1000, -0.5, 0.5 },
        { "bandpass 1 kHz q2", 250, -80, -10 },
        { "bandpass 1 kHz q2", 4000, -80, -10 },
        { "one-pole lowpass 1 kHz", 100, -0.5, 0.1 },
        { "one-pole lowpass 1 kHz", 8000, -30, -14 },
        { "one-pole highpass 20 Hz", 1000, -0.1, 0.1 },
        { "one-pole highpass 20 Hz", 2, -40, -15 },
    };

    [Theory]
    [MemberData(nameof(Responses))]
    public void PassesAndStopsTheRightFrequencies(string filter, double hz, double minDb, double maxDb)
    {
        // The delegate holds on to one new filter, so its state carries over from sample to sample
        // but not from case to case. The names must match those in Responses.
        Func<double, double> process = filter switch
        {
            "lowpass 1 kHz" => Biquad.LowPass(1000).Process,
            "highpass 1 kHz" => Biquad.HighPass(1000).Process,
            "bandpass 1 kHz q2" => Biquad.BandPass(1000, 2).Process,
            "one-pole lowpass 1 kHz" => new OnePoleLowPass(1000).Process,
            "one-pole highpass 20 Hz" => new OnePoleHighPass(20).Process,
            _ => throw new ArgumentException(filter),
        };

        // Run long enough to settle, then measure whole cycles.
        int settle = 4 * Signal.Rate;
        // One second holds whole cycles only while the test tones are whole numbers of hertz; a
        // tone of 2.3 Hz would leave a part cycle and skew the sum.
        int measure = Signal.Rate;
        double inSum = 0, outSum = 0;
        for (int i = 0; i < settle + measure; i++)
        {
            double x = Math.Sin(2 * Math.PI * hz * i / Signal.Rate);
            double y = process(x);
            if (i < settle) continue;
            inSum += x * x;
            outSum += y * y;
        }

        Assert.InRange(10 * Math.Log10(outSum / inSum), minDb, maxDb);
    }
}

public class WavWriterTests
{
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 32767)]
    [InlineData(-1.0, -32767)]
    [InlineData(0.25, 8192)]
    [InlineData(3.0, 32767)]
    [InlineData(-3.0, -32768)]
    public void RoundsAndClampsTo16Bits(double sample, short expected)
    {
        // The cases for 1.0 and -1.0 fix the scale at 32767, so 0.25 gives 8191.75, rounded to
        // 8192. Only input beyond -1.0 reaches -32768.
        Assert.Equal(expected, WavWriter.ToPcm16(sample));
    }

    [Fact]
    public void StereoFramesAreInterleavedLeftThenRight()
    {
        var clip = new Clip([0.5, -0.5, 0.25, -0.25, 0.0, 1.0], channels: 2);

        var wav = WavFile.Parse(WavWriter.ToBytes(clip));

        Assert.Equal(2, wav.Channels);
        Assert.Equal(3, wav.Frames);
        Assert.Equal(new short[] { 16384, -16384, 8192, -8192, 0, 32767 }, wav.Samples);
    }
}

public class LoopLimiterTests
{
    [Fact]
    public void HoldsPeaksUnderTheCeilingAndLeavesQuietPassagesAlone()
    {
        int n = Signal.Rate * 2;
        var loop = new double[n];
        for (int i = 0; i < n; i++) loop[i] = 0.2 * Math.Sin(2 * Math.PI * 441 * i / Signal.Rate);
        // A single peak over the ceiling: the gain here has to fall to 0.5 / 0.9, about 0.56, or
        // lower.
        loop[n / 2] = 0.9;
        var before = (double[])loop.Clone();

        LoopLimiter.Apply(loop, channels: 1, ceiling: 0.5, lookaheadSeconds: 0.005, releaseSeconds: 0.05);

        Assert.InRange(loop.Max(v => Math.Abs(v)), 0, 0.5 + 1e-9);
        Assert.Equal(before[n / 4], loop[n / 4], 12);
        Assert.Equal(before[3 * n / 4], loop[3 * n / 4], 12);
    }

    [Fact]
    public void GainWrapsAroundTheLoop()
    {
        int n = Signal.Rate;
        var loop = new double[n];
        for (int i = 0; i < n; i++) loop[i] = 0.2;
        loop[n - 1] = 0.9; // a peak on the last sample ...

        LoopLimiter.Apply(loop, channels: 1, ceiling: 0.5, lookaheadSeconds: 0.005, releaseSeconds: 0.05);

        // ... is still being recovered from when the loop comes round to its start,
        Assert.InRange(loop[0], 0.05, 0.19);
        // and the gain goes on from where the end left it, without a step at the seam.
        double gainAtEnd = loop[n - 2] / 0.2, gainAtStart = loop[0] / 0.2;
        // The input is a constant 0.2 apart from the peak, so output / 0.2 is the gain. The end is
        // read at n - 2 because the last sample is the peak itself.
        Assert.InRange(Math.Abs(gainAtStart - gainAtEnd), 0, 0.02);
        // Half a second is ten release times, enough for the gain to be back near 1.
        Assert.Equal(0.2, loop[n / 2], 1e-3);
    }
}
