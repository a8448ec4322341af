// One window and one running host at a time: the tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
