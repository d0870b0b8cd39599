// Game code keeps class-level state (singletons, run events), so tests of one process run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
