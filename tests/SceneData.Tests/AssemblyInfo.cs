using Xunit;

// Tests drive the one current engine runtime of the process, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
