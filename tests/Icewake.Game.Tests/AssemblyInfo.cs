// The game keeps class-wide state (level state, progress record, the current level number), as the
// game itself does between scenes, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
