// Engine statics (the current runtime, singleton caches of the framework) are per process: tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
