// The game keeps its single-instance managers and events in static fields, as its design asks,
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
