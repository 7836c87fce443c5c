namespace Duskward.Testing;

/// <summary>
/// Tests of what a process has once, whatever engine runs: the asset cache's folder, the environment, the Android
/// bridge, the one native window; and the tests that count what a thread allocates, which the collections that
/// tests beside them cause would put out. They run one at a time, with nothing else beside them; every other test
/// runs beside the others, each with its own engine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
