// The game keeps class-wide state: runs are played and replayed one at a time in this process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
