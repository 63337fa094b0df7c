// The engine keeps its world in statics; tests share it, so run them one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
