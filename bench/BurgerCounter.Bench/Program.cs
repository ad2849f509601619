namespace BurgerCounter.Bench;

public static class Program
{
    private static readonly Dictionary<string, Action> Benchmarks = new()
    {
        ["engine-frame"] = EngineFrameBench.Run,
        ["list-scroll"] = ListScrollBench.Run,
        ["game-frame"] = GameFrameBench.Run,
        ["sound-synthesis"] = SoundSynthesisBench.Run,
    };

    public static int Main(string[] args)
    {
        var chosen = args.Length == 0 ? Benchmarks.Keys.ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!Benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", Benchmarks.Keys)}");
                return 2;
            }
            run();
        }
        return 0;
    }
}
