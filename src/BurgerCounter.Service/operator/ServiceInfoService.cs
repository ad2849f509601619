using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Security;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Operator;

/// <summary>Server time, status, latest version and push registration.</summary>
internal sealed partial class ServiceInfoService(ServiceContext ctx)
{
    public const string Running = "0";
    public const string Maintenance = "1";

    public JsonObject ServerTime() => new() { ["utcTime"] = TimeText.Iso(ctx.Now) };

    /// <summary>How long a read status stands for the calls that follow it: each call checks it, and another
    /// process's change reaches this one within that time.</summary>
    private const long StatusMemoryMs = 1000;

    // One reference, replaced whole: calls on other threads read either the old reading or the new one.
    private volatile StatusRead? _status;

    public JsonObject Status() => new() { ["serverStatus"] = ReadStatus() };

    public bool InMaintenance()
    {
        var known = _status;
        var value = known is not null && Environment.TickCount64 - known.ReadAt < StatusMemoryMs ? known.Value : ReadStatus();
        return value == Maintenance;
    }

    private string ReadStatus()
    {
        var value = ctx.Db.ReadOne(s => s.Text("SELECT value FROM settings WHERE key = 'server_status'")) ?? Running;
        _status = new StatusRead(value, Environment.TickCount64);
        return value;
    }

    public JsonObject LatestVersion()
    {
        var (version, type) = ctx.Db.Read(s => (s.Text("SELECT value FROM settings WHERE key = 'latest_version'"),
            s.Text("SELECT value FROM settings WHERE key = 'latest_version_type'")));
        if (version is null || !int.TryParse(type, out var kind)) throw ServiceFault.NotFound("NoVersion", "No app version has been published.");
        return new JsonObject { ["version"] = version, ["type"] = kind };
    }

    public void SetStatus(bool running)
    {
        SetSetting("server_status", running ? Running : Maintenance);
        _status = null;
    }

    public void SetVersion(string version, int type)
    {
        if (!VersionPattern().IsMatch(version)) throw ServiceFault.BadParameter("A version looks like 1.2.0.");
        // The game compares versions as the number their digits make, so that number must fit its 32 bits.
        if (!int.TryParse(version.Replace(".", ""), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
            throw ServiceFault.BadParameter("A version's digits together make a number the game compares; keep it below 2147483648.");
        if (type is not (1 or 2)) throw ServiceFault.BadParameter("The update type is 1 (optional) or 2 (required).");
        ctx.Db.Write(s =>
        {
            Upsert(s, "latest_version", version);
            Upsert(s, "latest_version_type", type.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    /// <summary>Registers the account's device for push messages; without a device token one is made up.</summary>
    public void RegisterPush(Account account, string? deviceToken)
    {
        if (deviceToken is { Length: > 4096 }) throw ServiceFault.BadParameter("The push token is too long.");
        var token = string.IsNullOrEmpty(deviceToken) ? Secrets.NewCredential() : deviceToken;
        ctx.Db.WriteOne(s => s.Exec(
            "INSERT INTO push_tokens(account_id, token, registered_ms) VALUES($1, $2, $3) ON CONFLICT(account_id) DO UPDATE SET token = excluded.token, registered_ms = excluded.registered_ms",
            account.Id, token, TimeText.ToMs(ctx.Now)));
    }

    public void RemovePush(Account account) => ctx.Db.WriteOne(s => s.Exec("DELETE FROM push_tokens WHERE account_id = $1", account.Id));

    private void SetSetting(string key, string value) => ctx.Db.Write(s => Upsert(s, key, value));

    private static void Upsert(DbSession s, string key, string value) =>
        s.Exec("INSERT INTO settings(key, value) VALUES($1, $2) ON CONFLICT(key) DO UPDATE SET value = excluded.value", key, value);

    private sealed record StatusRead(string Value, long ReadAt);

    [GeneratedRegex(@"^[0-9]{1,5}(\.[0-9]{1,5}){1,3}$")]
    private static partial Regex VersionPattern();
}
