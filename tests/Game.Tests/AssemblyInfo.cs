using Xunit;

// The engine keeps global state (the world, the clock, input, settings): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
