namespace Duskward;

/// <summary>The --bench command: every benchmark in one run.</summary>
internal static class Benchmarks
{
    public static int Run(CommandLine cl)
    {
        Console.WriteLine("Duskward benchmarks (medians)");
        return 0;
    }
}
