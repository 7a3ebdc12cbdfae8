using System.Diagnostics;
using System.Globalization;
using LittleBaker.Desktop.Tests;
using LittleBaker.Testing;

// The full content fuzz: every family of damage, many cases each, through the game's real start-up.
//   dotnet run --project bench/fuzz -c Release -- [cases per family] [seed]
// Prints each bad case as it happens and, per family, how many cases ended each way. Exit code 1 when
// any case hung, got past the checks, was refused without its file named, or started without a button
// the game needs.
int perFamily = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
ulong seed = args.Length > 1 ? ulong.Parse(args[1], CultureInfo.InvariantCulture) : 20_240_601;
var limit = TimeSpan.FromSeconds(60);

Console.WriteLine($"{perFamily} cases of each family of damaged content, seed {seed} (the same seed makes the same cases again)");
var counts = new SortedDictionary<string, Dictionary<FuzzOutcome, int>>(StringComparer.Ordinal);
var slowest = new Dictionary<string, (TimeSpan Took, string Case)>();
int bad = 0, done = 0;
var clock = Stopwatch.StartNew();
using (var run = new ContentFuzzRun())
{
    foreach (var fuzzCase in ContentFuzzCases.Make(seed, perFamily))
    {
        var took = Stopwatch.StartNew();
        var (outcome, detail) = run.Run(fuzzCase, limit);
        took.Stop();
        var family = counts.TryGetValue(fuzzCase.Family, out var f) ? f : counts[fuzzCase.Family] = new();
        family[outcome] = family.GetValueOrDefault(outcome) + 1;
        if (!slowest.TryGetValue(fuzzCase.Family, out var s) || took.Elapsed > s.Took) slowest[fuzzCase.Family] = (took.Elapsed, fuzzCase.Name);
        if (ContentFuzzRun.IsBad(outcome))
        {
            bad++;
            Console.WriteLine($"BAD {outcome}: {fuzzCase}: {detail}");
        }
        if (++done % 200 == 0) Console.WriteLine($"  {done:N0} cases, {clock.Elapsed.TotalSeconds:0} s");
    }
}

Console.WriteLine();
Console.WriteLine($"{done:N0} cases in {clock.Elapsed.TotalSeconds:0} s");
foreach (var (family, outcomes) in counts)
{
    string line = string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value:N0}"));
    var (took, name) = slowest[family];
    Console.WriteLine($"{family,-27} {line}; slowest {took.TotalSeconds:0.00} s ({name})");
}
Console.WriteLine($"{ContentFuzzCases.SpecialFiles,-27} (made where files are opened)");
Console.WriteLine(bad == 0 ? "no case hung, got past the checks or started without a button the game needs" : $"{bad} bad cases");
return bad == 0 ? 0 : 1;
