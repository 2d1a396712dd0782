// The game keeps its progress, events and one-instance components in static state, as a game
// does; tests of it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
