// Each PostgreSQL test empties the shared tables first; they must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
