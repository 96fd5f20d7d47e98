using BenchmarkDotNet.Running;

namespace Crossblade.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Crossblade.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
