// Worlds set a process-wide current world and the log is shared: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
