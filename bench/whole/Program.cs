using System.Globalization;
using LittleBaker.WholeBench;

// The whole game, end to end:
//   dotnet run --project bench/whole -c Release -- playthrough           whole playthroughs headless, and every scene's frame
//   dotnet run --project bench/whole -c Release -- storm [events] [seed]  1,000,000 random touch events on every scene
//   dotnet run --project bench/whole -c Release -- soak [playthroughs]    100 playthroughs in one run, sampled after each
// and in the real window (it needs a display; Xvfb serves):
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project bench/whole -c Release -- window [demo pace]
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project bench/whole -c Release -- window-soak [playthroughs]
string mode = args.Length > 0 ? args[0] : "playthrough";
long Number(int at, long otherwise) => args.Length > at ? long.Parse(args[at], CultureInfo.InvariantCulture) : otherwise;
return mode switch
{
    "playthrough" => Playthroughs.Run(),
    "storm" => Storm.Run(Number(1, 1_000_000), (ulong)Number(2, 20_240_601)),
    "soak" => Soak.Run((int)Number(1, 100)),
    "window" => WindowRuns.Frames((int)Number(1, 1)),
    "window-soak" => WindowRuns.Soak((int)Number(1, 100)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: playthrough | storm [events] [seed] | soak [playthroughs] | window | window-soak [playthroughs]");
    return 1;
}
