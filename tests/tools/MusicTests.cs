/*
 * Checks the finished music loop: its length in bars, its level, the join between end and start,
 * and its balance against the two pouring sounds. The tests get it from Sounds.Wav, which parses
 * the cached bytes afresh on each call, so they share no sample arrays.
 */
namespace LittleBaker.Tools.Tests;

public class MusicTests
{
    /// <summary>
    /// Multiplying before dividing keeps the integer arithmetic exact: 105,840 frames a bar.
    /// </summary>
    private const int SamplesPerBar = 4 * 44100 * 60 / 100; // four beats at 100 BPM

    [Fact]
    public void IsAWholeNumberOfBarsLastingHalfAMinuteToAMinute()
    {
        var wav = Sounds.Wav(Sounds.Music);

        Assert.InRange(wav.Channels, 1, 2);
        Assert.Equal(0, wav.Frames % SamplesPerBar);
        Assert.InRange(wav.Seconds, 30.0, 60.0);
    }

    [Fact]
    public void AveragesAboutMinus18DbfsAndPeaksWellBelowTheEffects()
    {
        var wav = Sounds.Wav(Sounds.Music);

        Assert.InRange(wav.RmsDb(), -19.0, -17.0);
        Assert.InRange(wav.PeakDb(), -30.0, -9.0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void LoopSeamIsAsSmoothAsTheMusicAroundIt(int channel)
    {
        var wav = Sounds.Wav(Sounds.Music);
        // For mono music both cases read channel 0.
        double[] x = wav.Channel(Math.Min(channel, wav.Channels - 1));

        // The loop played end to start: ... x[n-2], x[n-1] | x[0], x[1] ...
        double[] around = [.. x[^4410..], .. x[..4410]];
        // A click can be a jump in value or a kink in slope, so the seam's step and its bends
        // (changes of step) are held against the largest within 0.1 s on either side.
        int seam = 4410;
        double seamStep = around[seam] - around[seam - 1];
        double seamBendIn = seamStep - (around[seam - 1] - around[seam - 2]);
        double seamBendOut = (around[seam + 1] - around[seam]) - seamStep;

        double maxStep = 0, maxBend = 0;
        for (int i = 2; i < around.Length; i++)
        {
            // A bend at i reads samples i - 2 to i, so i = 4410 to 4412 are left out; otherwise
            // the seam could raise its own limit.
            if (i - 2 <= seam && seam <= i) continue; // everything that spans the seam
            double step = around[i] - around[i - 1];
            maxStep = Math.Max(maxStep, Math.Abs(step));
            maxBend = Math.Max(maxBend, Math.Abs(step - (around[i - 1] - around[i - 2])));
        }

        Assert.InRange(Math.Abs(seamStep), 0, 0.01);
        Assert.InRange(Math.Abs(seamStep), 0, maxStep);
        Assert.InRange(Math.Abs(seamBendIn), 0, maxBend);
        Assert.InRange(Math.Abs(seamBendOut), 0, maxBend);
    }

    [Theory]
    [InlineData("SaltDroping", 3.0)]
    [InlineData("MilkPoring", 3.0)]
    public void APourIsClearlyLouderThanTheMusicOnAverage(string pour, double overMusicDb)
    {
        double music = Sounds.Wav(Sounds.Music).RmsDb();

        Assert.InRange(Sounds.Wav(pour).RmsDb() - music, overMusicDb, 12.0);
    }
}
