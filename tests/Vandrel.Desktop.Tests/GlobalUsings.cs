// The runs share the console and the game's statics, so they never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
