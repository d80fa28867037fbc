// The engine's host is process-wide, and the load tests want the machine to themselves.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
