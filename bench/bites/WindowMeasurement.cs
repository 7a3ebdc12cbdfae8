using System.Diagnostics;
using LittleBaker.Desktop;
using LittleBaker.Platform;
using LittleBaker.Testing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.BiteBench;

/// <summary>
/// The eaten cake drawn by the game's own renderer in a real window, frame after frame without waiting for
/// the display: each frame is the engine's frame, its render list and the drawing, timed until the picture
/// is really made (the frame's last pixel read back). Four kinds of frame: steady ones, ones that add one
/// bite, ones whose view is a little larger or smaller than the frame's before (the window resized, within
/// the step that rasterises the pictures again), and ones that draw every bite afresh (as a new scene would).
/// </summary>
public static class WindowMeasurement
{
    public const float BudgetMs = 1000f / 60f;

    /// <summary>Run it with 0 bites too: the difference is what the bites cost (a software renderer draws the whole scene slowly).</summary>
    public static int Run(int bites)
    {
        Console.WriteLine($"Eating {bites:N0} bites out of the cake (headless)...");
        var play = EatenCake.Make(bites);
        using var window = new BiteWindow(play, 1500, 1000);
        window.Run();
        window.Report();
        return 0;
    }
}

internal sealed class BiteWindow : Microsoft.Xna.Framework.Game
{
    private const int Warmup = 60, Steady = 600, OneMore = 120, Resized = 60, Afresh = 30;
    private static readonly FrameInput NoTouch = FrameInput.NoTouch(1500, 1000);

    private readonly GamePlay _play;
    private readonly RenderList _list = new();
    private readonly Color[] _pixel = new Color[1];
    private readonly XorShiftRandom _random = new(21);
    private readonly List<double> _steady = new(), _oneMore = new(), _resized = new(), _afresh = new();
    private readonly List<long> _steadyBytes = new();
    private readonly List<double> _engineMs = new(), _submitMs = new();
    private SvgRasterizer? _rasterizer;
    private TextDrawer? _text;
    private RenderListRenderer? _renderer;
    private int _frame;

    public BiteWindow(GamePlay play, int width, int height)
    {
        _play = play;
        _ = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Little Baker: bites";
    }

    protected override void LoadContent()
    {
        string content = ContentRoot.Find();
        _rasterizer = new SvgRasterizer(new ConsoleLog());
        // The game's own fonts, checked for the game's texts as the game's start-up checks them.
        _text = new TextDrawer();
        byte[][] fonts = [.. new HostPaths(content, "", "").FontPaths.Select(File.ReadAllBytes)];
        var texts = ContentFolderCheck.Run(new SceneFileSource(content, new ComponentRegistry(typeof(LittleBaker.Game.Scene9).Assembly))).Texts;
        if (!FontDrawCheck.TryCheck(fonts, texts, out var checkedFonts, out int failed, out var problem)) throw new InvalidDataException($"font {failed} {problem}");
        _text.Use(TextDrawer.Load(fonts, checkedFonts));
        _renderer = new RenderListRenderer(GraphicsDevice, _rasterizer, _text);
    }

    protected override void Draw(GameTime gameTime)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        if (!_renderer!.Ready)
        {
            GraphicsDevice.Clear(Color.Black);
            return;
        }
        int phase = _frame - Warmup;
        bool afresh = phase >= Steady + OneMore + Resized;
        bool resized = !afresh && phase >= Steady + OneMore;
        bool oneMore = !afresh && !resized && phase >= Steady;
        // 1500 x 1000 and 1440 x 960 in turn: 4 % apart, so the pictures keep their rasterised scale.
        if (resized && phase % 2 == 0)
        {
            w = w * 24 / 25;
            h = h * 24 / 25;
        }
        if (afresh) _renderer.Masks.Release();
        if (oneMore) EatenCake.BiteOnce(_play, _random);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _play.Engine.Tick(NoTouch, 1.0 / 60.0);
        RenderListBuilder.Build(_play.Engine, _list);
        double engineMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _renderer.Draw(_list, w, h);
        double submitMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // What the frame allocates, without the read-back that only the measurement does.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        GraphicsDevice.GetBackBufferData(new Rectangle(w - 1, h - 1, 1, 1), _pixel, 0, 1);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (phase >= 0 && phase < Steady)
        {
            _engineMs.Add(engineMs);
            _submitMs.Add(submitMs - engineMs);
        }

        if (phase >= 0 && phase < Steady)
        {
            _steady.Add(ms);
            _steadyBytes.Add(bytes);
        }
        else if (oneMore) _oneMore.Add(ms);
        else if (resized) _resized.Add(ms);
        else if (afresh) _afresh.Add(ms);
        if (phase >= Steady + OneMore + Resized + Afresh) Exit();
        _frame++;
        base.Draw(gameTime);
    }

    public void Report()
    {
        Console.WriteLine($"{_list.Masks.Count:N0} masks, {_renderer!.LastDrawCalls} draw calls a frame, window {GraphicsDevice.PresentationParameters.BackBufferWidth} x {GraphicsDevice.PresentationParameters.BackBufferHeight}");
        Line("steady frame", _steady);
        Line("  of it the engine and render list", _engineMs);
        Line("  of it handing the drawing over", _submitMs);
        Line("frame with one more bite", _oneMore);
        Line("frame after the view's size changed", _resized);
        Line("frame drawing every bite afresh", _afresh);
        Console.WriteLine($"allocated per steady frame: {_steadyBytes.Average():0} B on average, {_steadyBytes.Max()} B at most");
    }

    private static void Line(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        double median = sorted[sorted.Length / 2], p99 = sorted[(int)(sorted.Length * 0.99)];
        string verdict = median < WindowMeasurement.BudgetMs ? "within" : "OVER";
        Console.WriteLine($"{what,-34} median {median,6:0.00} ms   99th percentile {p99,6:0.00} ms   max {sorted[^1],6:0.00} ms   ({verdict} the {WindowMeasurement.BudgetMs:0.0} ms budget)");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _text?.Dispose();
            _rasterizer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
