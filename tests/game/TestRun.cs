// The game keeps run-wide statics (the managers' instances, the scene to load, the cake choice), so the
// game's tests run one at a time, each starting a fresh run.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
