using BenchmarkDotNet.Running;

namespace Bastionfall.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // A table of where a tower fight's frame goes, outside BenchmarkDotNet.
        if (args.Length == 1 && args[0] == "towers")
        {
            Towers.TowerFightBreakdown.Run(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
