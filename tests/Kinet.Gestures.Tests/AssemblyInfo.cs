// Tests share process-wide state: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
