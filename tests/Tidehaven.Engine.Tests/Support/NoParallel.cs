// The engine keeps static state (input, time, the current runtime): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
