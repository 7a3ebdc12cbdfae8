/*
 * Runs SoundBank.WriteAll on a temporary folder and compares the files with the cached bytes from
 * Sounds.
 */
using LittleBaker.SoundGen;

namespace LittleBaker.Tools.Tests;

public sealed class WriteAllTests : IDisposable
{
    /// <summary>
    /// The random name keeps parallel or repeated runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "soundgen-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void WritesOneWavPerSoundIntoANewFolder()
    {
        // Neither level exists yet, so WriteAll has to create both.
        string target = Path.Combine(_folder, "nested", "audio");

        SoundBank.WriteAll(target);

        var written = Directory.GetFiles(target).Select(Path.GetFileName).Order();
        Assert.Equal(SoundBank.Names.Select(n => n + ".wav").Order(), written);
        foreach (string name in SoundBank.Names)
            Assert.True(File.ReadAllBytes(Path.Combine(target, name + ".wav")).AsSpan().SequenceEqual(Sounds.Bytes(name)), name);
    }

    /// <summary>
    /// xUnit calls this after the test, even a failed one; the folder may then not exist, and
    /// Delete would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
