// The game keeps its singletons in statics, as a single-player game does; tests share them, so run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
