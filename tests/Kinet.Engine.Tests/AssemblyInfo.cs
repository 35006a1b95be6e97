// Engine state (scene, time, input) is process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
