using System.Globalization;
using LittleBaker.FillBench;

// What the game's frames cost to draw, scene by scene, against an empty window's in the same window and the
// same run (the two come in turns of ten). Each frame is drawn by the game's own renderer from the demo's
// playthrough, stepped headless at 1/60 s, so every run draws the same frames. Run it on one renderer thread,
// as a computer without a working graphics driver draws:
//   LP_NUM_THREADS=1 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project bench/fill -c Release
// Goal: in every scene the game's frame costs at most 3 times the empty window's.
//
// "pictures save DIR" saves a picture of the same frames of every scene, all three cakes, and
// "pictures compare DIR" draws them again and compares them pixel by pixel with those saved: run it before and
// after a change to the drawing, which must not change what the child sees.
string mode = args.Length > 0 ? args[0] : "fill";
int Number(int at, int otherwise) => args.Length > at ? int.Parse(args[at], CultureInfo.InvariantCulture) : otherwise;
return mode switch
{
    "fill" => FillRun.Run(Number(1, 1)),
    "layers" => LayerRun.Run(),
    "probe" => ProbeRun.Run(),
    "pictures" when args.Length >= 3 && args[1] is "save" or "compare" => PictureRun.Run(args[1] == "save", args[2]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: fill [playthroughs] | pictures save DIR | pictures compare DIR");
    return 1;
}
