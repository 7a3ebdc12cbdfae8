using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>A fresh run with both ad networks replaced by fakes, and a journal of ad calls and scene loads.</summary>
internal sealed class AdFixture
{
    public List<string> Journal { get; } = new();
    public GamePlay Play { get; }
    public FakeAdNetworkA A { get; private set; } = null!;
    public FakeAdNetworkB B { get; private set; } = null!;
    public PlumbixAds Ads => RunState.Of(Play.Engine).Ads!;

    public AdFixture(IRandom? random = null)
    {
        Play = GamePlay.Start(SceneNames.Scene3, random: random, beforeLaunch: play =>
        {
            A = new FakeAdNetworkA(play.Engine.MainThread, Journal);
            B = new FakeAdNetworkB(Journal);
            play.Engine.AdNetworkA = A;
            play.Engine.AdNetworkB = B;
            play.Engine.SceneLoaded += name => Journal.Add("load:" + name);
        });
        Journal.Clear();
    }

    /// <summary>Network A reports ready from its own thread; the follow-up runs in the next frame.</summary>
    public AdFixture NetworkAReady()
    {
        A.CompleteInitOnOtherThread();
        Play.Game.Step();
        return this;
    }

    /// <summary>Goes through the loading screen towards <paramref name="scene"/>, ticking until the loading screen has started.</summary>
    public void EnterLoading(string scene)
    {
        Loading.SceneName = scene;
        Play.Engine.LoadScene(SceneNames.Loading);
        Play.Game.Step(2);
    }

    /// <summary>Seconds from now until the journal gets an entry that starts with <paramref name="prefix"/>, or null.</summary>
    public double? SecondsUntil(string prefix, float limit)
    {
        double start = Play.Engine.Time.UnscaledTime;
        int frames = (int)Math.Ceiling(limit * 60);
        for (int i = 0; i < frames; i++)
        {
            if (Journal.Any(j => j.StartsWith(prefix, StringComparison.Ordinal))) return Play.Engine.Time.UnscaledTime - start;
            Play.Game.Step();
        }
        return null;
    }
}
