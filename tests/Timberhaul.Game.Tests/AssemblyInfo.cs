// The engine, the singletons, the event bus and the store accessor are process-wide statics:
// the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
