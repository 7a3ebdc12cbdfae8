using BenchmarkDotNet.Running;
using LittleBaker.BiteBench;

// dotnet run --project bench/bites -c Release -- --filter '*'     the headless frame (BenchmarkDotNet)
// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project bench/bites -c Release -- window [bites]
//                                                                  the same frame drawn in a real window
// xvfb-run -a dotnet run --project bench/bites -- resized <folder>  the frames after a resize, kept for the window tests
if (args.Length > 1 && args[0] == "resized")
    return ResizeCheck.Run(args[1]);
if (args.Length > 0 && args[0] == "window")
    return WindowMeasurement.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : BiteFrameBench.Bites);
BenchmarkSwitcher.FromAssembly(typeof(BiteFrameBench).Assembly).Run(args);
return 0;
