// One display, one program at a time: windows of parallel tests would take each other's input.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
