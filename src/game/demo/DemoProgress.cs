namespace LittleBaker.Game;

/// <summary>How far the demo has come, from scene to scene: which cake it bakes next, and how many it has eaten.</summary>
internal sealed class DemoProgress
{
    public DemoProgress(int firstCake) => NextCake = firstCake is >= 1 and <= 3 ? firstCake : 1;

    /// <summary>The cake the next visit of the cake choice picks: 1, 2 or 3, each in turn.</summary>
    public int NextCake { get; private set; }

    /// <summary>How many times the demo has pressed Home after eating the cake.</summary>
    public int Playthroughs { get; private set; }

    public void CakeChosen() => NextCake = NextCake % 3 + 1;

    public void WentHome() => Playthroughs++;
}
