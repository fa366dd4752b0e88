// Engine statics (the current runtime) and the one raylib window are per process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
