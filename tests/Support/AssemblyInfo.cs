using Xunit;

// The engine keeps one current engine per thread and some game types keep static instances,
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
