// The game engine is one per process: simulations never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
