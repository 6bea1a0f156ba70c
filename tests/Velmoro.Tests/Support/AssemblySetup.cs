using Xunit;

// the game keeps process-wide state in statics, as a real process does: one test at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
