using BenchmarkDotNet.Running;

namespace Tessaline.Bench;

/// <summary>Runs the benchmarks picked on the command line (see bench/README.md).</summary>
public static class Program
{
    /// <summary>Hands the arguments to BenchmarkDotNet's switcher.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
