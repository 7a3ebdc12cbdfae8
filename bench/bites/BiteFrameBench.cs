using BenchmarkDotNet.Attributes;
using LittleBaker.Desktop;
using LittleBaker.Platform;

namespace LittleBaker.BiteBench;

/// <summary>
/// A steady frame of the eating with 10,000 bites on the cake: the engine's frame and the render list the
/// host draws, and the host's own check of which masks are new. Each must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BiteFrameBench
{
    public const int Bites = 10_000;
    private static readonly FrameInput NoTouch = FrameInput.NoTouch(1500, 1000);
    private const double Step = 1.0 / 60.0;

    private Engine _engine = null!;
    private readonly RenderList _list = new();
    private readonly DrawnMasks _drawn = new();

    [GlobalSetup]
    public void Setup()
    {
        _engine = EatenCake.Make(Bites).Engine;
        for (int i = 0; i < 120; i++)
        {
            _engine.Tick(NoTouch, Step);
            RenderListBuilder.Build(_engine, _list);
        }
        if (_list.Masks.Count != Bites) throw new InvalidOperationException($"{_list.Masks.Count} masks, not {Bites}");
        foreach (var mask in _list.Masks) _drawn.Add(mask);
    }

    [Benchmark(Description = "frame + render list, 10,000 bites")]
    public int FrameWithTenThousandBites()
    {
        _engine.Tick(NoTouch, Step);
        RenderListBuilder.Build(_engine, _list);
        return _list.Masks.Count;
    }

    [Benchmark(Description = "host: which of 10,000 masks are new")]
    public int NewMasksAmongTenThousand() => _drawn.UnchangedPrefix(_list.Masks);
}
