// The engine has process-wide state (the current runtime, the shared random generator, log sinks): run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
