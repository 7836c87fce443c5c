// One window at a time, and the engine keeps its state in statics: tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
