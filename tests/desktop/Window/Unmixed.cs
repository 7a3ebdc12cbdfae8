using System.Numerics;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The game's sound output (two channels, as OpenAL Soft's wave writer keeps it) taken apart into the music
/// and the effects. The music is the game's one two-channel sound; every effect sounds alike in both
/// speakers. The difference of the two channels is therefore the music's alone, at whatever volume the game
/// gave it at each moment: lined up with the loop and scaled to it a few milliseconds at a time, the music is
/// rebuilt exactly as it was heard and taken away, and what is left is the effects as they were heard.
/// </summary>
public sealed class Unmixed
{
    /// <summary>How finely the music's volume is followed: 5 ms, within which the mixer's glides are straight.</summary>
    public const int BlockFrames = 220;

    /// <summary>How long a stretch of the output the loop is lined up on.</summary>
    private const int AlignFrames = 44100;

    /// <summary>A block fits when what the rebuilt music leaves of the channels' difference is this small a share of it.</summary>
    private const double FitShare = 1e-3;

    private readonly float[] _loopLeft, _loopRight, _loopSide;
    private readonly float[] _side;
    private readonly Complex[] _loopSpectrum;
    private readonly int _fftLength;

    /// <summary>The effects as heard (one channel: both carry them alike).</summary>
    public float[] Effects { get; }
    public float[] MusicLeft { get; }
    public float[] MusicRight { get; }
    /// <summary>The music's volume in each block of <see cref="BlockFrames"/>, as heard (1 is the loop as made).</summary>
    public double[] MusicGain { get; }
    /// <summary>Blocks where the music played but no placing of the loop matched it: the split is only as good as this is small.</summary>
    public int MisfitBlocks { get; private set; }
    /// <summary>Whether the music was found in each block (a block without music, or one that is a misfit, is not).</summary>
    public bool[] Fits { get; }

    public Unmixed(float[] left, float[] right, float[] loopLeft, float[] loopRight)
    {
        int n = left.Length;
        _loopLeft = loopLeft;
        _loopRight = loopRight;
        _loopSide = Difference(loopLeft, loopRight);
        _side = Difference(left, right);
        _fftLength = 1;
        while (_fftLength < _loopSide.Length + AlignFrames) _fftLength <<= 1;
        _loopSpectrum = new Complex[_fftLength];
        for (int i = 0; i < _fftLength; i++) _loopSpectrum[i] = _loopSide[i % _loopSide.Length];
        Heard.Fft(_loopSpectrum, inverse: false);

        Effects = new float[n];
        MusicLeft = new float[n];
        MusicRight = new float[n];
        MusicGain = new double[(n + BlockFrames - 1) / BlockFrames];
        Fits = new bool[MusicGain.Length];
        int lag = -1, misfitsInARow = 0;
        for (int b = 0; b < MusicGain.Length; b++)
        {
            int from = b * BlockFrames, to = Math.Min(n, from + BlockFrames);
            double heard = Energy(_side, from, to);
            if (heard < 1e-9) continue;   // no music here (not started yet, or paused)
            var fit = lag < 0 ? default : Fit(lag, from, to);
            // A block that does not fit may only straddle a change of volume; blocks that go on not fitting are
            // a slip (the device ran dry for a moment), or this is the music's start: then its place in the loop
            // is found again.
            misfitsInARow = lag >= 0 && fit.Misfit > FitShare * heard ? misfitsInARow + 1 : 0;
            if (lag < 0 || misfitsInARow == 3)
            {
                lag = Align(from);
                fit = Fit(lag, from, to);
                misfitsInARow = 0;
            }
            if (fit.Misfit > FitShare * heard) MisfitBlocks++;
            else Fits[b] = true;
            MusicGain[b] = fit.Gain + fit.Slope / 2;
            for (int i = from; i < to; i++)
            {
                int k = (i + lag) % _loopLeft.Length;
                double gain = fit.Gain + fit.Slope * (i - from) / BlockFrames;
                MusicLeft[i] = (float)(gain * _loopLeft[k]);
                MusicRight[i] = (float)(gain * _loopRight[k]);
            }
        }
        for (int i = 0; i < n; i++) Effects[i] = (left[i] + right[i] - MusicLeft[i] - MusicRight[i]) / 2;
    }

    /// <summary>The music's mean power (both channels) over frames <paramref name="from"/> to <paramref name="to"/>.</summary>
    public double MusicPower(int from, int to) => (Energy(MusicLeft, from, to) + Energy(MusicRight, from, to)) / 2 / (to - from);

    /// <summary>
    /// Every place in frames <paramref name="from"/> to <paramref name="to"/> where <paramref name="clip"/>
    /// starts, with how loud each one sounds there (1: as the clip was made) and how closely the effects
    /// resembled it where it was found. The place most like the clip, among those that would hold it at least
    /// <paramref name="leastScale"/> of its own level, is taken first; the places found are taken away at the
    /// scales that together best explain the effects (so copies of the clip that overlap, as quick bites do,
    /// are told apart), and the rest is searched again, until nothing is as like the clip as
    /// <paramref name="leastCorrelation"/> any more. A place that, fitted with the others, would hold it at
    /// under <paramref name="leastScale"/> is passed over: it only holds what the ones found leave over, since
    /// the game plays every effect at its full level.
    /// </summary>
    public List<(int Start, double Scale, double Correlation)> Occurrences(float[] clip, int from, int to, double leastCorrelation, double leastScale)
    {
        int onset = Heard.Onset(clip);
        int length = Math.Min(clip.Length - onset, (int)(Heard.TemplateSeconds * 44100));
        var template = clip.AsSpan(onset, length).ToArray();
        double templateEnergy = Energy(template, 0, length);
        from = Math.Max(from, 0);
        to = Math.Min(to, Effects.Length - clip.Length);
        var found = new List<(int Start, double Scale, double Correlation)>();
        if (to <= from) return found;

        // The template against the effects at each start s from `from` to `to` (it lies at s + onset), once;
        // what the copies taken away change in it comes from the clip against the template, shifted.
        double[] direct = new Heard.Stretch(Effects[(from + onset)..(to + onset + length)], length).Correlate(template);
        var padded = new float[clip.Length + 2 * length];
        clip.CopyTo(padded, length);
        double[] self = new Heard.Stretch(padded, length).Correlate(template);
        double SelfAt(int shift) => shift + onset + length is var j && j >= 0 && j < self.Length ? self[j] : 0;

        var left = new float[to - from + clip.Length];
        var passed = new List<int>();   // the places already taken or passed over
        while (true)
        {
            // What is left of the effects, and its energy under the template at each start.
            Array.Copy(Effects, from, left, 0, left.Length);
            foreach (var (s, scale, _) in found)
                for (int i = 0; i < clip.Length; i++) left[s - from + i] -= (float)(scale * clip[i]);
            double window = Energy(left, onset, onset + length);
            (double correlation, int start) = (0, -1);
            for (int s = from; s <= to; s++)
            {
                if (s > from)
                {
                    double leaving = left[s - from - 1 + onset], coming = left[s - from - 1 + onset + length];
                    window += coming * coming - leaving * leaving;
                }
                if (window < 1e-12 || window < Heard.LeastEnergyShare * templateEnergy || passed.Exists(p => Math.Abs(p - s) < 441)) continue;
                double along = direct[s - from];
                foreach (var (at, scale, _) in found) along -= scale * SelfAt(s - at);
                if (along < leastScale * templateEnergy) continue;
                double c = along / Math.Sqrt(window * templateEnergy);
                if (c > correlation) (correlation, start) = (c, s);
            }
            if (start < 0 || correlation < leastCorrelation || passed.Count == 12) return found;
            passed.Add(start);
            var next = found.Append((Start: start, Scale: 0.0, Correlation: correlation)).ToList();
            // A place found earlier may turn out to be explained by one found later (the ticks of a timer
            // repeat: its second tick-tock looks just like its first); it goes, and the rest are fitted again.
            while (true)
            {
                var scales = Scales(clip, next.ConvertAll(f => f.Start));
                next = next.Select((f, k) => (f.Start, Scale: scales[k], f.Correlation)).ToList();
                if (next.TrueForAll(f => f.Scale >= leastScale)) break;
                next.RemoveAll(f => f.Scale < leastScale);
            }
            // A place that does not hold the clip once fitted with the others is passed over, and the search goes on.
            if (next.Exists(f => f.Start == start)) found = next;
        }
    }

    /// <summary>The scales of copies of the clip at <paramref name="starts"/> that together come closest to the effects (least squares).</summary>
    private double[] Scales(float[] clip, List<int> starts)
    {
        int m = starts.Count;
        var gram = new double[m, m + 1];
        for (int a = 0; a < m; a++)
        {
            for (int b = 0; b < m; b++)
            {
                int shift = starts[b] - starts[a];
                double dot = 0;
                for (int i = Math.Max(0, shift); i < clip.Length && i - shift < clip.Length; i++) dot += (double)clip[i] * clip[i - shift];
                gram[a, b] = dot;
            }
            double along = 0;
            for (int i = 0; i < clip.Length; i++) along += (double)Effects[starts[a] + i] * clip[i];
            gram[a, m] = along;
        }
        // Gaussian elimination with partial pivoting on the small normal equations.
        for (int c = 0; c < m; c++)
        {
            int pivot = c;
            for (int r = c + 1; r < m; r++)
                if (Math.Abs(gram[r, c]) > Math.Abs(gram[pivot, c])) pivot = r;
            for (int k = 0; k <= m; k++) (gram[c, k], gram[pivot, k]) = (gram[pivot, k], gram[c, k]);
            for (int r = 0; r < m; r++)
            {
                if (r == c || gram[c, c] == 0) continue;
                double f = gram[r, c] / gram[c, c];
                for (int k = c; k <= m; k++) gram[r, k] -= f * gram[c, k];
            }
        }
        var scales = new double[m];
        for (int k = 0; k < m; k++) scales[k] = gram[k, k] == 0 ? 0 : gram[k, m] / gram[k, k];
        return scales;
    }

    /// <summary>
    /// The music's volume over a block as the loop placed at <paramref name="lag"/> fits the channels'
    /// difference there: where it starts and how much it changes across the block (the mixer glides from one
    /// volume to the next), and what is left over that the loop does not explain.
    /// </summary>
    private (double Gain, double Slope, double Misfit) Fit(int lag, int from, int to)
    {
        // Least squares of side = (gain + slope * u) * loop, with u from 0 to 1 across the block.
        double cc = 0, ucc = 0, uucc = 0, cs = 0, ucs = 0;
        for (int i = from; i < to; i++)
        {
            double c = _loopSide[(i + lag) % _loopSide.Length], u = (double)(i - from) / BlockFrames;
            cc += c * c;
            ucc += u * c * c;
            uucc += u * u * c * c;
            cs += c * _side[i];
            ucs += u * c * _side[i];
        }
        double det = cc * uucc - ucc * ucc;
        double gain, slope;
        if (det > 1e-12 * cc * cc) (gain, slope) = ((cs * uucc - ucs * ucc) / det, (cc * ucs - ucc * cs) / det);
        else (gain, slope) = (cc > 1e-12 ? cs / cc : 0, 0);
        double misfit = 0;
        for (int i = from; i < to; i++)
        {
            double r = _side[i] - (gain + slope * (i - from) / BlockFrames) * _loopSide[(i + lag) % _loopSide.Length];
            misfit += r * r;
        }
        return (gain, slope, misfit);
    }

    /// <summary>
    /// Where in the loop the output stands at frame <paramref name="from"/>: the best of the places the
    /// correlation of a second of the channels' difference with the loop's points at, judged by how well the
    /// loop fits it block by block (the tune repeats its phrases, so the highest correlation alone can mislead).
    /// </summary>
    private int Align(int from)
    {
        int length = Math.Min(AlignFrames, _side.Length - from);
        var stretch = new Complex[_fftLength];
        for (int i = 0; i < length; i++) stretch[i] = _side[from + i];
        Heard.Fft(stretch, inverse: false);
        for (int i = 0; i < _fftLength; i++) stretch[i] = _loopSpectrum[i] * Complex.Conjugate(stretch[i]);
        Heard.Fft(stretch, inverse: true);

        var tried = new List<int>();
        (double misfit, int lag) best = (double.MaxValue, 0);
        while (tried.Count < 8)
        {
            int peak = -1;
            for (int k = 0; k < _loopSide.Length; k++)
                if ((peak < 0 || stretch[k].Real > stretch[peak].Real) && !NearAny(tried, k)) peak = k;
            tried.Add(peak);
            int lag = ((peak - from) % _loopSide.Length + _loopSide.Length) % _loopSide.Length;
            double misfit = 0;
            for (int b = from; b < from + length; b += BlockFrames) misfit += Fit(lag, b, Math.Min(from + length, b + BlockFrames)).Misfit;
            if (misfit < best.misfit) best = (misfit, lag);
        }
        return best.lag;
    }

    /// <summary>Peaks closer than this to one tried already are its own shoulders.</summary>
    private static bool NearAny(List<int> tried, int k)
    {
        foreach (int t in tried)
            if (Math.Abs(t - k) < 2000) return true;
        return false;
    }

    private static float[] Difference(float[] left, float[] right)
    {
        var side = new float[left.Length];
        for (int i = 0; i < side.Length; i++) side[i] = left[i] - right[i];
        return side;
    }

    private static double Energy(float[] x, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)x[i] * x[i];
        return sum;
    }
}
