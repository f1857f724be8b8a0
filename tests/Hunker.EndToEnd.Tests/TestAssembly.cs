// Every test here runs the game in a window or plays sound through one server; one at a time keeps their
// frame rates and timings those of a machine doing nothing else.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
