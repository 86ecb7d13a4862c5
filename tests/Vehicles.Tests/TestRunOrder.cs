// Simulations stepped on parallel test threads have been seen to come out differently from run to run: the
// physics library numbers its shapes from one counter for the whole process, which parallel tests interleave,
// so contacts are solved in a different order. Handling tests measure chaotic things (a flipped car landing),
// so this assembly runs its tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
