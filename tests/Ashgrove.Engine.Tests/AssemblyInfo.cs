// Each test begins an engine world of its own, but one world is current per process (its main thread's) and the log is one per process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
