using LittleBaker.SoundGen;
using LittleBaker.SoundGen.Dsp;

// Usage: dotnet run --project tools/soundgen -- [output folder]
// Without a folder it writes to scenes/audio at the root of the repository it runs in.
string folder = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(FindRepoRoot(), "scenes", "audio");

SoundBank.WriteAll(folder, (path, clip) => Console.WriteLine(
    $"{Path.GetFileName(path),-18} {clip.Seconds,6:0.000} s  {clip.Channels} ch  " +
    $"peak {DetMath.GainToDb(Signal.Peak(clip.Samples)),6:0.00} dBFS  rms {DetMath.GainToDb(Signal.Rms(clip.Samples)),6:0.00} dBFS"));
return 0;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
            return dir.FullName;
    }
    return Environment.CurrentDirectory;
}
