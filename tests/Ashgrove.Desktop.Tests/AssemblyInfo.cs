// Engine state is class-wide: tests that run the engine in this process run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
