// Scenes register with the process-wide scene list, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
