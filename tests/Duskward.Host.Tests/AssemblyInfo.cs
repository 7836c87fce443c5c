// One window at a time, and one engine runs at a time (Engine.Current): tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
