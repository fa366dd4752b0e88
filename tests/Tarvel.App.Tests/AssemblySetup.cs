// Engine statics (the current runtime) and the one window are per process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
