// The engine keeps one current engine per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
