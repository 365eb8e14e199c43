// Scenes, the save manager's settings and the economy's cached instance are static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
