using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// A fresh run of the real game from its launch scene, played by the self-playing demo through the same
/// input path as in the window: the fingers' input (none, unless a test takes over) goes to the demo, the
/// demo's touch goes past the demo ads' card when there is one, and then to the engine.
/// </summary>
public sealed class DemoRun
{
    private DemoRun(GamePlay play, DemoPlayer demo, DemoAdScreen? screen, DemoAdOverlay? overlay)
    {
        Play = play;
        Demo = demo;
        AdScreen = screen;
        AdOverlay = overlay;
        var camera = play.Engine.Camera;
        play.Game.InputPath = input =>
        {
            BeforeFrame?.Invoke();
            var touched = demo.Drive(input);
            return overlay is null ? touched : overlay.Filter(touched, camera);
        };
    }

    /// <summary>Runs before each frame, where the host would have drawn the frame before: to watch the run as a player sees it.</summary>
    public event Action? BeforeFrame;

    public GamePlay Play { get; }
    public DemoPlayer Demo { get; }
    /// <summary>The demo ad networks' screen, when the run has them.</summary>
    public DemoAdScreen? AdScreen { get; }
    public DemoAdOverlay? AdOverlay { get; }

    public TestGame Game => Play.Game;
    public Engine Engine => Play.Engine;

    /// <param name="demoAds">Both ad networks in their demo form, with the card the demo closes, as <c>--ads demo</c> has them.</param>
    /// <param name="beforeLaunch">Runs after the ad networks are set and before the launch scene is built.</param>
    public static DemoRun Launch(int firstCake = 1, bool demoAds = false, float pace = 1f, ISettingsStore? settings = null,
        Action<GamePlay>? beforeLaunch = null)
    {
        DemoAdScreen? screen = null;
        DemoAdOverlay? overlay = null;
        var play = GamePlay.Launch(p =>
        {
            var catalog = p.Game.Scenes.Catalog;
            if (demoAds)
            {
                screen = new DemoAdScreen(p.Engine.Time);
                p.Engine.AdNetworkA = new DemoAdNetworkA(p.Engine.MainThread, screen);
                p.Engine.AdNetworkB = new DemoAdNetworkB(p.Engine.MainThread, screen);
                overlay = new DemoAdOverlay(screen, catalog.GetSprite("ad_card"), catalog.GetSprite("btn_close"), catalog.GetSprite("ad_banner"));
            }
            beforeLaunch?.Invoke(p);
        }, settings);
        var catalog = play.Game.Scenes.Catalog;
        var demo = new DemoPlayer(play.Engine, catalog.GetSprite(DemoPlayer.FingerPicture), catalog.GetSprite(DemoPlayer.TouchPicture),
            pace, firstCake, overlay);
        return new DemoRun(play, demo, screen, overlay);
    }

    /// <summary>Plays on until the demo has pressed Home after eating the cake <paramref name="count"/> times in all, and the menu is back.</summary>
    public void PlayUntilPlaythroughs(int count, float timeoutSeconds = 600f)
    {
        Game.RunUntil(() => Demo.Playthroughs >= count && Game.ActiveScene == SceneNames.MainMenu, timeoutSeconds);
    }
}
