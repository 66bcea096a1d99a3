// Game components keep static state (the round controller, game variables), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
