// Each test here runs a whole game in real time under its own X server, and some read moments
// on screen that last a few real seconds (a notice banner shows for nine): games side by side
// share the CPU and miss them, so these run one at a time. The unit tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
