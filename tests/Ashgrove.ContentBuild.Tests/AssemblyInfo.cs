// Engine services are class-wide; tests share them and must run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
