// The engine keeps its state in statics (current engine, time, input, tweens): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
