using System.Text.Json.Nodes;

namespace BurgerCounter.TwoDevices.Tests;

/// <summary>
/// One game on one device: a host of its own in this process, and with it its own platform (preferences,
/// credential store, clock, data folder), as a second computer would have. The test speaks to its
/// <see cref="DeviceDriver"/> in JSON.
/// </summary>
internal sealed class Device(string name)
{
    private readonly DeviceDriver driver = new();

    public string Name { get; } = name;

    /// <summary>Runs one step on the device and returns its answer; a step that failed there fails here, naming the device.</summary>
    public JsonObject Do(JsonObject step)
    {
        var answer = JsonNode.Parse(driver.Run(step.ToJsonString()))!.AsObject();
        if (answer["error"] is { } error) throw new InvalidOperationException($"{Name}: {step["op"]} failed: {error}");
        return answer;
    }

    public JsonObject Do(string op) => Do(new JsonObject { ["op"] = op });
}
