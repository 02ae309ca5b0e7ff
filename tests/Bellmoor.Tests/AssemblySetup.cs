// Engine state (the active scene, time, input, preferences) is static, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
