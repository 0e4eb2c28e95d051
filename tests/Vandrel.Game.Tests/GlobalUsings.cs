global using Vandrel.Engine;
// Game tests share the framework's statics, so they never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
