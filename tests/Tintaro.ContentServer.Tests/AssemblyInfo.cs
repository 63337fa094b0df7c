// The end-to-end test drives the game's statics and environment: one test at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
