// The engine keeps one current world and the game keeps process-wide singletons.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
