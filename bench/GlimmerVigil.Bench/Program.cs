using BenchmarkDotNet.Running;

namespace GlimmerVigil.Bench;

/// <summary>Runs the benchmarks picked on the command line (see docs/developing.md): --filter '*Demo*' and so on.</summary>
public static class BenchProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
