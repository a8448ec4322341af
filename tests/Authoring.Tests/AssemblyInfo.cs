// Console capture and the repository's files are shared by the tests, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
