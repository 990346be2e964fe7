// The engine's world is process-wide state; tests in one assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

// Each test creates the world it uses; none borrows the one the test before left behind.
[assembly: TestSupport.NoWorldBeforeEachTest]
