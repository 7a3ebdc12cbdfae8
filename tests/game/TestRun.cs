// Each test plays an engine of its own, and every engine holds a run of the game of its own, so the game's
// test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace LittleBaker.Game.Tests
{
    /// <summary>
    /// Tests that weigh the whole process's memory: they run by themselves, once the others are done, so
    /// no other test's run is counted in what they weigh.
    /// </summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class WeighedAlone
    {
        public const string Name = "Weighed alone";
    }
}
