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
    public const int MaxStatusMessage = 500;

    public JsonObject ServerTime() => new() { ["utcTime"] = TimeText.Iso(ctx.Now) };

    /// <summary>How long a read status stands for the calls that follow it: each call checks it, and another
    /// process's change reaches this one within that time.</summary>
    private const long StatusMemoryMs = 1000;

    // One reference, replaced whole: calls on other threads read either the old reading or the new one.
    private volatile StatusRead? _status;

    /// <summary>The status and, when an operator gave one, the message players are told in maintenance.</summary>
    public JsonObject Status()
    {
        // One statement reads both (one snapshot, one round trip).
        var values = ctx.Db.ReadOne(s => s.Query("SELECT key, value FROM settings WHERE key IN ('server_status', 'status_message')",
            r => (Key: r.GetString(0), Value: r.IsDBNull(1) ? null : r.GetString(1))));
        var status = values.FirstOrDefault(v => v.Key == "server_status").Value;
        var message = values.FirstOrDefault(v => v.Key == "status_message").Value;
        _status = new StatusRead(status ?? Running, Environment.TickCount64);
        var body = new JsonObject { ["serverStatus"] = status ?? Running };
        if (!string.IsNullOrEmpty(message)) body["message"] = message;
        return body;
    }

    /// <summary>The refusal of a game call during maintenance.</summary>
    public static BackendReply MaintenanceReply() => BackendReply.Fail("503", "Maintenance", "The service is under maintenance; try again later.");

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

    /// <summary>Sets the status (and the message, unless null); <paramref name="audit"/> is given the state before, in the same transaction.</summary>
    public void SetStatus(bool running, string? message = null, Action<DbSession, string>? audit = null)
    {
        ctx.Db.Write(s =>
        {
            var before = (s.Text("SELECT value FROM settings WHERE key = 'server_status'") ?? Running) == Running ? "running" : "maintenance";
            var oldMessage = s.Text("SELECT value FROM settings WHERE key = 'status_message'");
            Upsert(s, "server_status", running ? Running : Maintenance);
            if (message is not null) Upsert(s, "status_message", message);
            audit?.Invoke(s, before + (string.IsNullOrEmpty(oldMessage) ? "" : ": " + oldMessage));
        });
        _status = null;
    }

    public void SetVersion(string version, int type, Action<DbSession, string?>? audit = null)
    {
        if (!VersionPattern().IsMatch(version)) throw ServiceFault.BadParameter("A version looks like 1.2.0.");
        // The game compares versions as the number their digits make, so that number must fit its 32 bits.
        if (!int.TryParse(version.Replace(".", ""), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
            throw ServiceFault.BadParameter("A version's digits together make a number the game compares; keep it below 2147483648.");
        if (type is not (1 or 2)) throw ServiceFault.BadParameter("The update type is 1 (optional) or 2 (required).");
        ctx.Db.Write(s =>
        {
            var old = s.Text("SELECT value FROM settings WHERE key = 'latest_version'");
            audit?.Invoke(s, old is null ? null : $"{old} type {s.Text("SELECT value FROM settings WHERE key = 'latest_version_type'")}");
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

    internal static void Upsert(DbSession s, string key, string value) =>
        s.Exec("INSERT INTO settings(key, value) VALUES($1, $2) ON CONFLICT(key) DO UPDATE SET value = excluded.value", key, value);

    private sealed record StatusRead(string Value, long ReadAt);

    [GeneratedRegex(@"^[0-9]{1,5}(\.[0-9]{1,5}){1,3}$")]
    private static partial Regex VersionPattern();
}
