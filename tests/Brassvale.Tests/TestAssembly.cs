// The game's kit keeps its renderer, fonts and pictures in static state, and the shell tests each set it up for
// their own scene: classes running side by side could see each other's. One test at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
