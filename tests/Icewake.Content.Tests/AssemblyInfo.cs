// Proof replays play levels, and the game keeps class-wide state (level state, progress record) as it does
// between scenes; scene checks wake level controllers too. So these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
