// Framework services register class-wide instances (the last one created wins), so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
