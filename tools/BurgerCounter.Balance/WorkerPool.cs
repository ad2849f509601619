using System.Diagnostics;
using System.Text.Json;

namespace BurgerCounter.Balance;

/// <summary>
/// Runs work items in a few worker processes of this program (the engine is one per process), one item per worker at
/// a time, and hands the replies back in the order of the items. With one worker the items run in this process.
/// </summary>
public sealed class WorkerPool
{
    public static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private readonly string dataFolder;
    private readonly int workers;

    public WorkerPool(string dataFolder, int workers)
    {
        this.dataFolder = dataFolder;
        this.workers = Math.Max(1, workers);
    }

    /// <summary>A modest share of the machine: a quarter of its cores, at least one, at most four.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    public List<WorkReply> Run(IReadOnlyList<WorkItem> items, string what)
    {
        var replies = new WorkReply[items.Count];
        var progress = new Progress(what, items.Count);
        if (workers == 1 || items.Count == 1)
        {
            using var sim = new Simulator(dataFolder);
            for (int i = 0; i < items.Count; i++)
            {
                replies[i] = Serve(sim, items[i]);
                progress.Step();
            }
        }
        else
        {
            int next = -1;
            var threads = Enumerable.Range(0, Math.Min(workers, items.Count)).Select(_ => new Thread(() =>
            {
                using var child = Start();
                while (true)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= items.Count) break;
                    child.StandardInput.WriteLine(JsonSerializer.Serialize(items[i], Json));
                    var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a worker ended early: " + child.StandardError.ReadToEnd());
                    replies[i] = JsonSerializer.Deserialize<WorkReply>(line, Json)!;
                    progress.Step();
                }
                child.StandardInput.Close();
                child.WaitForExit();
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }
        progress.Done();
        foreach (var r in replies)
            if (r.Error != null) throw new InvalidOperationException("a simulation failed: " + r.Error);
        return replies.ToList();
    }

    private Process Start()
    {
        // The tool's own executable when it runs as one; otherwise the tool's assembly under the dotnet host (dotnet run, a test host).
        var self = Environment.ProcessPath ?? "dotnet";
        var tool = typeof(WorkerPool).Assembly.Location;
        bool asItself = Path.GetFileNameWithoutExtension(self) == Path.GetFileNameWithoutExtension(tool);
        var info = new ProcessStartInfo(asItself ? self : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false,
        };
        if (!asItself) info.ArgumentList.Add(tool);
        info.ArgumentList.Add("worker");
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(dataFolder);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start a worker");
    }

    /// <summary>The worker's loop: one JSON work item a line in, one JSON reply a line out.</summary>
    public static void WorkerMain(string dataFolder)
    {
        using var sim = new Simulator(dataFolder);
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            var item = JsonSerializer.Deserialize<WorkItem>(line, Json)!;
            Console.Out.WriteLine(JsonSerializer.Serialize(Serve(sim, item), Json));
            Console.Out.Flush();
        }
    }

    private static WorkReply Serve(Simulator sim, WorkItem item)
    {
        try
        {
            if (item.CampaignModel != null) return new WorkReply { Campaign = new Campaign(sim, item.CampaignModel, item.CampaignSeed).Run() };
            var plays = new List<PlayResult>();
            foreach (var job in item.Plays ?? new List<PlayJob>())
            {
                Simulator.NewPlayer(job.Levels);
                plays.Add(sim.Play(job));
            }
            return new WorkReply { Plays = plays };
        }
        catch (Exception e)
        {
            return new WorkReply { Error = e.ToString() };
        }
    }

    /// <summary>Progress on stderr, a line every tenth of the work.</summary>
    private sealed class Progress
    {
        private readonly string what;
        private readonly int total;
        private readonly Stopwatch watch = Stopwatch.StartNew();
        private int done, shown;

        public Progress(string what, int total)
        {
            this.what = what;
            this.total = total;
        }

        public void Step()
        {
            int d = Interlocked.Increment(ref done);
            int tenth = d * 10 / Math.Max(1, total);
            if (tenth > Volatile.Read(ref shown) && Interlocked.Exchange(ref shown, tenth) < tenth)
                Console.Error.WriteLine($"  {what}: {d}/{total} ({watch.Elapsed.TotalSeconds:0} s)");
        }

        public void Done() => Console.Error.WriteLine($"{what}: {total} done in {watch.Elapsed.TotalSeconds:0.0} s");
    }
}
