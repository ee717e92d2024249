// The game's status, level controller and ads are process-wide: the game's tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
