using BenchmarkDotNet.Running;
using Bastionfall.Bench.Fight;

namespace Bastionfall.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "fight-alloc")
        {
            FightAllocationCheck.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
