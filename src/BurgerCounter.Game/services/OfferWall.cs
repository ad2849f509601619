namespace BurgerCounter.Game.Services;

/// <summary>
/// The offer-wall service, simulated: the player's level and completed actions are appended as JSON lines
/// to a file in the data folder.
/// </summary>
public sealed class OfferWall : Singleton<OfferWall>
{
    public const string FileName = "offerwall.jsonl";

    public readonly List<string> Reports = new();

    public void SetUserLevel(int level) => Write(new JsonObject { ["event"] = "level", ["level"] = level });

    public void ActionComplete(string action) => Write(new JsonObject { ["event"] = "action", ["action"] = action });

    private void Write(JsonObject o)
    {
        o["time"] = PlayerDates.Write(DeviceClock.UtcNow);
        var line = o.ToJsonString();
        Reports.Add(line);
        try { AtomicFile.AppendLine(Path.Combine(Application.persistentDataPath, FileName), line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Offer wall report not written: {e.Message}"); }
    }
}
