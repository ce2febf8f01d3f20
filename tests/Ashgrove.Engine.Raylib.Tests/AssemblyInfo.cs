// One window and its GL context per process, drawing the current engine world: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
