// The stand-ins keep class-level state for the engine of the running thread; tests of one process run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
