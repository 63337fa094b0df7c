// The engine keeps its world in statics; the targets run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
