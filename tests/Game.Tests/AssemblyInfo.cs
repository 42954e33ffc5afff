// The engine's static state (time, input, preferences, log sinks) is process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
