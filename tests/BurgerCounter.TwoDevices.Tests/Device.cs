using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json.Nodes;

namespace BurgerCounter.TwoDevices.Tests;

/// <summary>
/// One game on one device: the engine, the game and its client loaded into a load context of their own, so that
/// each device has its own process-wide state (preferences, credential store, clock, data folder) as a second
/// computer would. The test speaks to its <see cref="DeviceDriver"/> in JSON.
/// </summary>
internal sealed class Device
{
    private readonly Func<string, string> run;

    public Device(string name)
    {
        var context = new DeviceContext(name);
        var assembly = context.LoadFromAssemblyPath(typeof(Device).Assembly.Location);
        var driver = Activator.CreateInstance(assembly.GetType(typeof(DeviceDriver).FullName!)!)!;
        run = driver.GetType().GetMethod(nameof(DeviceDriver.Run))!.CreateDelegate<Func<string, string>>(driver);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Runs one step on the device and returns its answer; a step that failed there fails here, naming the device.</summary>
    public JsonObject Do(JsonObject step)
    {
        var answer = JsonNode.Parse(run(step.ToJsonString()))!.AsObject();
        if (answer["error"] is { } error) throw new InvalidOperationException($"{Name}: {step["op"]} failed: {error}");
        return answer;
    }

    public JsonObject Do(string op) => Do(new JsonObject { ["op"] = op });

    private sealed class DeviceContext(string name) : AssemblyLoadContext(name)
    {
        // The game's own assemblies and their packages load again here; the test framework and the runtime stay shared.
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            var n = assemblyName.Name ?? "";
            if (n.StartsWith("xunit", StringComparison.Ordinal) || n.StartsWith("Microsoft.TestPlatform", StringComparison.Ordinal)) return null;
            var path = Path.Combine(AppContext.BaseDirectory, n + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
