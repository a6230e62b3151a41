// The game keeps process-wide state (the event bus, the settings store, the running engine),
// as the game's own code expects; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
