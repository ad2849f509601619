using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace BurgerCounter.Bench;

/// <summary>
/// The game's benchmarks. "frames" runs the per-frame figures with BenchmarkDotNet and its memory diagnoser
/// (each against a baseline of the same shape, absolute times beside the ratios); the others are plain
/// harnesses for long runs that report medians of interleaved rounds.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, (Action run, string what)> Benchmarks = new()
    {
        ["frames"] = (RunFrames, "engine frame, game frame and list scroll step (BenchmarkDotNet, memory diagnoser)"),
        ["play-simulation"] = (PlaySimulationBench.Run, "a whole 60-second play headless, drawing recorded, against drawing off"),
        ["window-frame"] = (WindowFrameBench.Run, "the play's window frame against a bare Raylib loop of as many quads (needs X)"),
        ["list-bounds"] = (ListScrollBench.Run, "live rows of the 10,000-row list stay bounded while it scrolls end to end"),
        ["sound-synthesis"] = (SoundSynthesisBench.Run, "every sound effect synthesised against a bare sine"),
    };

    public static int Main(string[] args)
    {
        var chosen = args.Length == 0 ? Benchmarks.Keys.ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!Benchmarks.TryGetValue(name, out var b))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known:");
                foreach (var (k, v) in Benchmarks) Console.Error.WriteLine($"  {k,-16} {v.what}");
                return 2;
            }
            b.run();
        }
        return 0;
    }

    private static void RunFrames()
    {
        // In process: the scenes read the game's content next to this program, and the frames need no isolation.
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .AddDiagnoser(MemoryDiagnoser.Default);
        BenchmarkRunner.Run(new[] { typeof(EngineFrameBenchmarks), typeof(GameFrameBenchmarks), typeof(ListScrollBenchmarks) }, config);
    }
}
