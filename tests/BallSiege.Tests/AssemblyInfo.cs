// The game keeps single instances and the balance in class-level fields, so game tests share them: run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
