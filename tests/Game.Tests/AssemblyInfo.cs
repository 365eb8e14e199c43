// Scenes register with the static scene manager, so tests that load scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
