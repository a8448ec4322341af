// Rendering the music is heavy; the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
