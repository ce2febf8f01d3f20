// Each test begins an engine world of its own, but one world is current per process and the log and the shell's class-wide services are shared: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
