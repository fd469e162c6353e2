// The game keeps process-wide statics, so one game runs at a time in this process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
