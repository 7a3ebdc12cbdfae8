/*
 * Measures one engine tick at a fixed 1/60 s in two separate worlds, one loaded with tweens and
 * one laid out like a game scene. Setup builds both and runs them past their start-up before
 * anything is timed; each benchmark then advances its own engine by one more frame per call, so
 * state carries over between calls. Only the scene case also builds a render list, reusing the
 * same list object each time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleBaker.Platform;

namespace LittleBaker.Bench;

/// <summary>
/// One engine frame (input, updates, tweens, sequences, end of frame, and the render list the host would
/// draw) in steady state. Both cases must allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private static readonly FrameInput NoTouch = FrameInput.NoTouch(1500, 1000);
    private const double Step = 1.0 / 60.0;

    private Engine _tweens = null!;
    private Engine _scene = null!;
    private readonly RenderList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _tweens = TenThousandTweens();
        _scene = ThreeHundredObjects();
        // 120 steps of 1/60 s make two seconds, longer than any tween's single pass (1.6 s at
        // most) and any particle's life (0.8 s), so first-use work falls outside the measurement.
        for (int i = 0; i < 120; i++)
        {
            _tweens.Tick(NoTouch, Step);
            _scene.Tick(NoTouch, Step);
            RenderListBuilder.Build(_scene, _list);
        }
    }

    /// <summary>10,000 looping tweens of every common kind on 2,500 objects.</summary>
    private static Engine TenThousandTweens()
    {
        var e = new Engine();
        for (int i = 0; i < 2500; i++)
        {
            var go = e.CreateObject("T" + i);
            // Four tweens on each of 2,500 objects make the 10,000. Durations here run from 1.0 to
            // 1.6 s by i % 7, so these moves don't all turn round in the same frame.
            go.Transform.LocalMoveX(3f, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
            go.Transform.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            go.Transform.LocalRotateZ(30f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            go.Transform.LocalMoveY(-1f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        }
        return e;
    }

    /// <summary>A scene of the game's size: 300 objects with sprites in layers, a pulsing few, and two emitters.</summary>
    private static Engine ThreeHundredObjects()
    {
        var e = new Engine { SortingLayers = new SortingLayers(new[] { "Background", "Default", "TableItems", "Draging" }) };
        var sprite = new Sprite("box", "", 1.5f, 2f);
        var table = e.CreateObject("Table");
        for (int i = 0; i < 296; i++)
        {
            var go = e.CreateObject("Item" + i, i % 3 == 0 ? table : null);
            // Twenty to a row; i / 20 is integer division, so item 45 lands in column 5, row 2, at
            // (-3.5, -2.8).
            go.Transform.LocalPosition = new Vector3(i % 20 * 0.7f - 7f, i / 20 * 0.6f - 4f, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Neighbouring items differ in layer and order, cycling through 20 combinations, so
            // creation order isn't drawing order.
            r.SortingLayerName = e.SortingLayers.Names[i % 4];
            r.SortingOrder = i % 5;
            if (i % 10 == 0) go.Transform.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 2; i++)
        {
            var fx = e.CreateObject("Dust" + i);
            var emitter = fx.AddComponent<ParticleEmitter>();
            emitter.Sprite = new Sprite("dust", "", 0.16f, 0.16f);
            // At 45 a second living 0.6 to 0.8 s, each emitter levels off at roughly 27 to 36
            // particles.
            emitter.Rate = 45f;
            emitter.Lifetime = new FloatRange(0.6f, 0.8f);
            emitter.Gravity = new Vector2(0f, -7f);
            emitter.SimulationSpace = SimulationSpace.World;
        }
        var canvas = e.CreateObject("Canvas");
        canvas.Transform.SetUniformScale(0.01f);
        canvas.AddComponent<Canvas>();
        var button = e.CreateObject("Next", canvas);
        button.AddComponent<Image>().Sprite = new Sprite("next", "", 1.4f, 1.4f);
        button.AddComponent<Button>();
        return e;
    }

    [Benchmark(Description = "frame, 10,000 running tweens")]
    public void FrameWithTenThousandTweens() => _tweens.Tick(NoTouch, Step);

    [Benchmark(Description = "frame + render list, 300-object scene")]
    public int FrameOfThreeHundredObjectScene()
    {
        _scene.Tick(NoTouch, Step);
        RenderListBuilder.Build(_scene, _list);
        // Returning the count gives BenchmarkDotNet a result to consume.
        return _list.World.Count;
    }
}
