// The game keeps static switches and singletons, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
