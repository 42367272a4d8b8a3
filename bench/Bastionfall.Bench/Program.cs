/*
 * Picks what to run from the first argument. A word that matches a mode exactly, case included,
 * runs that measurement and returns; anything else, or no argument, goes to BenchmarkDotNet's
 * switcher. Modes with options receive the whole array, mode word included, so their options start
 * at index 1.
 */
using BenchmarkDotNet.Running;
using Bastionfall.Bench.Fight;

namespace Bastionfall.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The length test must come first: with no arguments, reading args[0] would throw.
        if (args.Length > 0 && args[0] == "fight-alloc")
        {
            FightAllocationCheck.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "alloc-hunt")
        {
            Hunt.AllocHunt.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "sounds")
        {
            Sound.SoundRender.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "fastforward")
        {
            FastForward.FastForwardRun.Run(args, Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "scale")
        {
            Scale.ScaleRun.Run(args, Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "gather")
        {
            Scale.GatherRun.Run(args, Console.Out);
            return;
        }
        // `crowd-step 5000 0 300` means 5000 enemies, 0 ranges and 300 steps, read from args[1] to
        // args[3].
        if (args.Length > 0 && args[0] == "crowd-step")
        {
            Physics.CrowdStep.Run(args, Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "churn-alloc")
        {
            Level.LevelChurnAllocationCheck.Run(args, Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "nav-change")
        {
            Navigation.NavWalkingChange.Run(args, Console.Out);
            return;
        }
        // Takes no options, so the length must be exactly 1: `ui-alloc 5` falls through to the
        // switcher.
        if (args.Length == 1 && args[0] == "ui-alloc")
        {
            Interface.InterfaceAllocationCheck.Run();
            return;
        }
        if (args.Length == 1 && args[0] == "hud-alloc")
        {
            Interface.LevelHudAllocationCheck.Run();
            return;
        }
        // A table of where a tower fight's frame goes, outside BenchmarkDotNet.
        if (args.Length == 1 && args[0] == "towers")
        {
            Towers.TowerFightBreakdown.Run(Console.Out);
            return;
        }
        // Benchmark classes are found by reflection, so a new one needs no entry here; options
        // such as `--filter` pass through unchanged.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
