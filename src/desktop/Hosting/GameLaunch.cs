using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// Start-up as the window sees it: the game is put together on a worker thread while the window opens;
/// once it is, its first scene opens on the game's thread and its pictures are painted ahead at the
/// window's size. Bad content stops the game here, with the whole report, before any scene has shown.
/// </summary>
public sealed class GameLaunch
{
    private readonly Task<GameStartResult> _starting;
    private readonly LaunchOptions _options;
    private readonly SvgRasterizer _rasterizer;
    private readonly IRunObserver _observer;

    public GameLaunch(Task<GameStartResult> starting, LaunchOptions options, SvgRasterizer rasterizer, IRunObserver observer)
    {
        _starting = starting;
        _options = options;
        _rasterizer = rasterizer;
        _observer = observer;
    }

    /// <summary>The game, once it has been put together and its first scene opened.</summary>
    public GameStart? Game { get; private set; }

    /// <summary>The report of content that kept the game from starting; the host then ends with exit code 2.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Takes the game over once it is put together; false while it is not (yet), or never will be
    /// (<see cref="Failure"/> then holds why). <paramref name="firstPaintSize"/> is the window's size, when known.
    /// </summary>
    public bool TryTakeOver((int Width, int Height)? firstPaintSize, RenderList frame)
    {
        if (Game is not null) return true;
        if (Failure is not null || !_starting.IsCompleted) return false;
        var result = _starting.Result;
        string? problem = result.Problem;
        if (result.Start is { } built) _observer.GameBuilt(built);
        if (result.Start is { } start && start.OpenFirstScene(_options, out problem))
        {
            Game = start;
            StartTimeline.Mark("first-scene-opened");
            // The game's own code, compiled in the background while the menu shows. The scene schema is left
            // out: it was used by the whole content check before the menu, or is never read in this run, and
            // compiling it would load the schema library (some 3 MB) for nothing.
            CodeWarmup.Start([typeof(LittleBaker.Game.SelectionScene).Assembly, typeof(Engine).Assembly, typeof(GameLaunch).Assembly],
                leaveOut: [SceneFileSource.ShapeCheckCode]);
            if (!start.FirstScenePainted && firstPaintSize is var (width, height))
            {
                start.BuildFrame(start.Engine, frame);
                _rasterizer.PrePaint(SpriteAtlas.RequestsFor(frame, RenderListRenderer.PixelsPerUnit(frame, width, height)));
            }
            return true;
        }
        Failure = $"Little Baker cannot start.\n{problem}";
        return false;
    }
}
