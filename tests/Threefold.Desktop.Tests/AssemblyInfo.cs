// The window tests share one display and the real game's files: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
