// Allocation checks read per-thread counters and every test owns a state on its own thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
