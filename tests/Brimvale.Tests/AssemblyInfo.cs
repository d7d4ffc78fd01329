// Each test owns a runtime on its own thread, so test classes may run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
