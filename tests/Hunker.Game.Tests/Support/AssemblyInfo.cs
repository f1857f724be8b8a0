// The game's managers keep class-wide Instance references, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
