/*
 * Manages the operators who sign in to the console, and their sessions. Each change checks its
 * input, then writes the change and its audit line in one database write and returns text for the
 * operator to read. SignIn verifies a password and stores a session, Authenticate finds the
 * operator again from the token, and SignOut deletes the session. Management calls refuse with a
 * ServiceFault, while a failed sign-in or an invalid token gives null. The actor is used only for
 * the audit line, so the caller decides who may make a change.
 */
using System.Text.RegularExpressions;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Security;
using BurgerCounter.Service.Storage;
using Microsoft.AspNetCore.Identity;

namespace BurgerCounter.Service.Operator;

/// <summary>
/// The console's named operators: a name, a password kept only as ASP.NET Core's password hash, and a role.
/// A sign-in makes a session whose token the browser keeps in a cookie; the database keeps only its hash,
/// so any server process can check it and a sign-out (or a removed operator) ends it everywhere.
/// </summary>
internal sealed partial class OperatorAccounts(ServiceContext ctx)
{
    public const int MinPasswordLength = 10;
    /// <summary>
    /// SignIn also applies this limit before hashing, which bounds the work one attempt can cause.
    /// </summary>
    public const int MaxPasswordLength = 256;
    /// <summary>
    /// Counted from the sign-in and not extended by use: a session begun at 08:00 ends at 20:00.
    /// </summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(12);

    /// <summary>
    /// PasswordHasher does not use its user argument, so null is passed throughout.
    /// </summary>
    private static readonly PasswordHasher<object> Hasher = new();
    // Checked when the name is unknown, so that a wrong name costs as long as a wrong password.
    private static readonly Lazy<string> DummyHash = new(() => Hasher.HashPassword(null!, Secrets.NewCredential()));

    /// <summary>
    /// This text is what the role column stores and ParseRole reads back, so a new role needs a
    /// case there as well.
    /// </summary>
    public static string RoleText(OperatorRole role) => role.ToString().ToLowerInvariant();

    /// <summary>
    /// Matches exactly, so "Owner" and null are refused. Roles read from the database pass through
    /// here too.
    /// </summary>
    public static OperatorRole ParseRole(string? text) => text switch
    {
        "viewer" => OperatorRole.Viewer,
        "editor" => OperatorRole.Editor,
        "owner" => OperatorRole.Owner,
        _ => throw ServiceFault.BadParameter("The role is viewer, editor or owner."),
    };

    public List<string> Add(string actor, string? name, string? password, OperatorRole role)
    {
        var n = CheckName(name);
        // Hashing is slow by design, so it is done before the write begins.
        var hash = Hasher.HashPassword(null!, CheckPassword(password));
        ctx.Db.Write(s =>
        {
            // Zero rows means the name is taken. The insert itself decides this, so no separate
            // check can go stale, and the throw skips the audit line.
            if (s.Exec("INSERT INTO operators(name, password_hash, role, created_ms) VALUES($1, $2, $3, $4) ON CONFLICT(name) DO NOTHING",
                    n, hash, RoleText(role), TimeText.ToMs(ctx.Now)) == 0)
                throw ServiceFault.Conflict("OperatorExists", $"An operator named {n} exists.");
            AuditLog.Write(s, ctx.Now, actor, "operator-add", n, null, RoleText(role));
        });
        return [$"operator {n} added as {RoleText(role)}"];
    }

    public List<string> SetPassword(string actor, string? name, string? password)
    {
        var hash = Hasher.HashPassword(null!, CheckPassword(password));
        ctx.Db.Write(s =>
        {
            // Id throws when no operator has the name, so nothing is changed or audited for an
            // unknown one.
            var id = Id(s, name);
            s.Exec("UPDATE operators SET password_hash = $1 WHERE id = $2", hash, id);
            // A new password ends the sessions made with the old one.
            s.Exec("DELETE FROM operator_sessions WHERE operator_id = $1", id);
            AuditLog.Write(s, ctx.Now, actor, "operator-password", name!, null, "(new password)");
        });
        return [$"operator {name}: password changed, sessions ended"];
    }

    /// <summary>
    /// Open sessions are kept: Authenticate reads the role from the operators table at each call,
    /// so the new role applies to them at once.
    /// </summary>
    public List<string> SetRole(string actor, string? name, OperatorRole role)
    {
        ctx.Db.Write(s =>
        {
            var id = Id(s, name);
            // Read before the update, or the audit line would show the new role as the old one.
            var before = s.Text("SELECT role FROM operators WHERE id = $1", id);
            s.Exec("UPDATE operators SET role = $1 WHERE id = $2", RoleText(role), id);
            AuditLog.Write(s, ctx.Now, actor, "operator-role", name!, before, RoleText(role));
        });
        return [$"operator {name} is now {RoleText(role)}"];
    }

    public List<string> Remove(string actor, string? name)
    {
        ctx.Db.Write(s =>
        {
            var id = Id(s, name);
            var before = s.Text("SELECT role FROM operators WHERE id = $1", id);
            // Authenticate joins sessions to operators, so a token whose operator row is gone no
            // longer finds anyone.
            s.Exec("DELETE FROM operators WHERE id = $1", id);
            AuditLog.Write(s, ctx.Now, actor, "operator-remove", name!, before, null);
        });
        return [$"operator {name} removed"];
    }

    public List<string> List() => ctx.Db.Read(s => s.Query("SELECT name, role, created_ms FROM operators ORDER BY name",
        r => $"{r.GetString(0)}  {r.GetString(1)}  since {TimeText.IsoMs(r.GetInt64(2))}")) is { Count: > 0 } lines ? lines : ["no operators yet"];

    /// <summary>The operator and a new session token, or null when the name or the password is wrong.</summary>
    public (OperatorIdentity Operator, string Token)? SignIn(string? name, string? password)
    {
        // These attempts are refused without a lookup, a hash or a log line.
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(password) || password.Length > MaxPasswordLength) return null;
        var found = ctx.Db.ReadOne(s => s.Query("SELECT id, name, role, password_hash FROM operators WHERE name = $1",
            r => (Who: new OperatorIdentity(r.GetInt64(0), r.GetString(1), ParseRole(r.GetString(2))), Hash: r.GetString(3)), name));
        if (found.Count == 0)
        {
            Hasher.VerifyHashedPassword(null!, DummyHash.Value, password);
            ctx.Warn("console sign-in refused: unknown operator");
            return null;
        }
        var (who, hash) = found[0];
        var verdict = Hasher.VerifyHashedPassword(null!, hash, password);
        if (verdict == PasswordVerificationResult.Failed)
        {
            ctx.Warn($"console sign-in refused: wrong password for {who.Name}");
            return null;
        }
        // The plain token leaves only through the return value; the table gets its hash, so it
        // cannot be shown again later.
        var token = Secrets.NewCredential();
        var now = ctx.Now;
        ctx.Db.Write(s =>
        {
            // The password matched a hash made with older settings. Only at sign-in is the plain
            // password at hand, so the stored hash is renewed now.
            if (verdict == PasswordVerificationResult.SuccessRehashNeeded)
                s.Exec("UPDATE operators SET password_hash = $1 WHERE id = $2", Hasher.HashPassword(null!, password), who.Id);
            // Clears only this operator's expired sessions; live ones stay, so one operator can be
            // signed in from several browsers.
            s.Exec("DELETE FROM operator_sessions WHERE operator_id = $1 AND expires_ms <= $2", who.Id, TimeText.ToMs(now));
            s.Exec("INSERT INTO operator_sessions(token_hash, operator_id, created_ms, expires_ms) VALUES($1, $2, $3, $4)",
                Secrets.Hash(token), who.Id, TimeText.ToMs(now), TimeText.ToMs(now + SessionLifetime));
            AuditLog.Write(s, now, who.Name, "sign-in", who.Name, null, null);
        });
        ctx.Info($"console sign-in: {who.Name} ({RoleText(who.Role)})");
        return (who, token);
    }

    /// <summary>The operator a session token belongs to, with the role as it is now; null when it is not valid.</summary>
    public OperatorIdentity? Authenticate(string? token)
    {
        // The length limit keeps oversized cookie values from being hashed and looked up.
        if (string.IsNullOrEmpty(token) || token.Length > 128) return null;
        // A session is over at the very millisecond of expires_ms, which matches the <= in
        // SignIn's cleanup.
        return ctx.Db.ReadOne(s => s.QuerySingle(
            "SELECT o.id, o.name, o.role FROM operator_sessions x JOIN operators o ON o.id = x.operator_id WHERE x.token_hash = $1 AND x.expires_ms > $2",
            r => new OperatorIdentity(r.GetInt64(0), r.GetString(1), ParseRole(r.GetString(2))), Secrets.Hash(token), TimeText.ToMs(ctx.Now)));
    }

    /// <summary>
    /// A token that is unknown or already removed deletes nothing and raises no error, so signing
    /// out twice is harmless.
    /// </summary>
    public void SignOut(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        ctx.Db.WriteOne(s => s.Exec("DELETE FROM operator_sessions WHERE token_hash = $1", Secrets.Hash(token)));
    }

    /// <summary>
    /// A null name is looked up as "", which CheckName does not let Add store, so it too ends as
    /// not found.
    /// </summary>
    private static long Id(DbSession s, string? name) =>
        s.Long("SELECT id FROM operators WHERE name = $1", name ?? "") ?? throw ServiceFault.NotFound("OperatorNotFound", $"There is no operator named {name}.");

    private static string CheckName(string? name)
    {
        if (name is null || !NamePattern().IsMatch(name))
            throw ServiceFault.BadParameter("An operator name is 2 to 32 letters, digits, '.', '_' or '-'.");
        return name;
    }

    /// <summary>
    /// Length counts UTF-16 units, so an emoji outside the basic plane counts as two.
    /// </summary>
    private static string CheckPassword(string? password)
    {
        if (password is null || password.Length < MinPasswordLength || password.Length > MaxPasswordLength)
            throw ServiceFault.BadParameter($"A password is {MinPasswordLength} to {MaxPasswordLength} characters.");
        return password;
    }

    /// <summary>
    /// ASCII only and without spaces: "j.doe-2" passes, while "a" is too short.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9._-]{2,32}$")]
    private static partial Regex NamePattern();
}
