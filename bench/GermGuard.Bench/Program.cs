using BenchmarkDotNet.Running;

namespace GermGuard.Bench;

/// <summary>
/// Runs the benchmarks of this assembly, chosen by BenchmarkDotNet's own arguments:
/// <c>dotnet run -c Release --project bench/GermGuard.Bench -- --filter '*'</c>.
/// Put a new benchmark class in a folder of its own (Engine/, Game/...) and give it
/// <c>[Config(typeof(FrameConfig))]</c> when it measures frames.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
