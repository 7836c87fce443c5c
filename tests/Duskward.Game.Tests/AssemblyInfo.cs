// One engine runs at a time (Engine.Current), and the log, the preference store and the sound device are
// shared by the whole process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
