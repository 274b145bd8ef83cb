// Recording runs and the live world of the lane test use this process's class-wide game state, one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
