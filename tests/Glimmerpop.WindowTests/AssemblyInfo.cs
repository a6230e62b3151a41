// Each test here starts a whole game under its own X server; one at a time is plenty.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
