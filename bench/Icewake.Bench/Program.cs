using BenchmarkDotNet.Running;

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*Frame*'.
BenchmarkSwitcher.FromAssembly(typeof(Icewake.Bench.BenchMarker).Assembly).Run(args);

namespace Icewake.Bench
{
    internal static class BenchMarker
    {
    }
}
