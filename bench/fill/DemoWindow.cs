using LittleBaker.Desktop;
using LittleBaker.Platform;
using LittleBaker.Testing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.FillBench;

/// <summary>
/// The demo's playthroughs, stepped headless at 1/60 s, drawn by the game's own renderer in a real window of
/// 1500 x 1000. Each draw first steps the game as far as <see cref="NextFrame"/> says (without drawing the
/// frames in between), then draws one frame: the game's, or with <see cref="DrawEmpty"/> only the clear an
/// empty window does. The draw and its present are timed together.
/// </summary>
internal abstract class DemoWindow : Microsoft.Xna.Framework.Game
{
    public const int Width = 1500, Height = 1000;
    private const double Step = 1.0 / 60.0;
    private static readonly FrameInput NoTouch = FrameInput.NoTouch(Width, Height);

    private readonly int _playthroughs;
    private readonly RenderList _list = new();
    private SvgRasterizer? _rasterizer;
    private TextDrawer? _text;
    private long _drawStarted;

    protected DemoWindow(int playthroughs)
    {
        _playthroughs = playthroughs;
        _ = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Little Baker: frames";
    }

    protected DemoRun? Demo { get; private set; }
    protected RenderListRenderer? Renderer { get; private set; }
    /// <summary>The scene on screen and how many frames it has run.</summary>
    protected string Scene { get; private set; } = "";
    protected int SceneFrame { get; private set; }
    /// <summary>Scenes opened so far in the run.</summary>
    protected int SceneCount { get; private set; }
    /// <summary>Whether the frame being drawn is an empty window's.</summary>
    protected bool DrawEmpty { get; set; }

    protected override void LoadContent()
    {
        string content = ContentRoot.Find();
        _rasterizer = new SvgRasterizer(new ConsoleLog());
        _text = new TextDrawer();
        // The game's own fonts, checked for the game's texts as the game's start-up checks them.
        byte[][] fonts = [.. new HostPaths(content, "", "").FontPaths.Select(File.ReadAllBytes)];
        var texts = ContentFolderCheck.Run(new SceneFileSource(content, GamePlay.Registry)).Texts;
        if (!FontDrawCheck.TryCheck(fonts, texts, out var checkedFonts, out int failed, out var problem)) throw new InvalidDataException($"font {failed} {problem}");
        _text.Use(TextDrawer.Load(fonts, checkedFonts));
        Renderer = new RenderListRenderer(GraphicsDevice, _rasterizer, _text);
        Demo = DemoRun.Launch(firstCake: 1);
        Demo.Engine.SceneLoaded += scene =>
        {
            Renderer.SceneChanged();
            Scene = scene;
            SceneFrame = 0;
            SceneCount++;
            if (Environment.GetEnvironmentVariable("FILL_TRACE") is not null) Console.WriteLine($"scene {scene} at playthrough {Demo?.Demo.Playthroughs}");
        };
    }

    /// <summary>Whether the frame the game has just run is one to draw (and how: set <see cref="DrawEmpty"/>).</summary>
    protected abstract bool NextFrame();

    /// <summary>The frame is drawn on the back buffer, before it is presented.</summary>
    protected virtual void Drawn(GraphicsDevice device) { }

    /// <summary>A frame drawn and presented in <paramref name="milliseconds"/>.</summary>
    protected virtual void Timed(double milliseconds) { }

    /// <summary>The run is over: report.</summary>
    protected abstract void Finish();

    protected override void Update(GameTime gameTime) { }

    protected override bool BeginDraw()
    {
        var demo = Demo!;
        while (!NextFrame())
        {
            if (demo.Demo.Playthroughs >= _playthroughs && demo.Game.ActiveScene == LittleBaker.Game.SceneNames.MainMenu)
            {
                Finish();
                Exit();
                return false;
            }
        }
        _drawStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (DrawEmpty)
        {
            GraphicsDevice.Clear(new Color(255, 244, 224));
            // The game's last frame is gone from the back buffer: its next one is drawn whole.
            Renderer!.BackBufferDrawnOver();
        }
        else
        {
            RenderListBuilder.Build(Demo!.Engine, _list);
            Demo.Demo.AppendTo(_list);
            Renderer!.Draw(_list, Width, Height);
        }
        Drawn(GraphicsDevice);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        Timed(System.Diagnostics.Stopwatch.GetElapsedTime(_drawStarted).TotalMilliseconds);
    }

    /// <summary>Steps the game one frame without drawing it.</summary>
    protected void Advance()
    {
        Demo!.Game.Tick(NoTouch);
        SceneFrame++;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Renderer?.Dispose();
            _text?.Dispose();
            _rasterizer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
