using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Security;
using BurgerCounter.Service.Storage;
using System.Data.Common;

namespace BurgerCounter.Service.Accounts;

/// <summary>Accounts, sign-in and sessions. Only hashes of session tokens and guest ids are stored.</summary>
internal sealed partial class AccountService(ServiceContext ctx, Action onAccountsPurged, SessionCache? sessions = null)
{
    public const string GuestSubscription = "customSignUp";
    /// <summary>The game's length rule, in UTF-8 bytes: more than 4 and fewer than 15.</summary>
    public const int MinNicknameBytes = 5;
    public const int MaxNicknameBytes = 14;
    public const int MaxGraceHours = 168;
    /// <summary>Refresh credentials kept per account (one per device that signed in), newest first.</summary>
    public const int RefreshCredentialsKept = 10;
    /// <summary>The refusal of a suspended account's sign-in; its message is the operator's reason.</summary>
    public const string SuspendedCode = "AccountSuspended";

    private const string AccountColumns = "a.id, a.in_date, a.gamer_id, a.nickname, a.country_code, a.subscription_type";

    private static Account ReadAccount(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4), r.GetString(5));

    public Account Authenticate(string? sessionToken)
    {
        if (string.IsNullOrEmpty(sessionToken)) throw ServiceFault.Unauthorized("NoSession", "Sign in first.");
        var hash = Secrets.Hash(sessionToken);
        var nowMs = TimeText.ToMs(ctx.Now);
        var renewed = nowMs + (long)ctx.Options.SessionLifetime.TotalMilliseconds;
        var renewEvery = (long)ctx.Options.SessionRenewInterval.TotalMilliseconds;
        var key = sessions is null ? null : Convert.ToHexString(hash);
        if (key is not null && sessions!.Find(key, nowMs) is { } known && known.ExpiresMs > nowMs && renewed - known.ExpiresMs < renewEvery)
            return known.Account;
        var generation = sessions?.Generation ?? 0;
        var hits = ctx.Db.ReadOne(s => s.Query(
            $"SELECT {AccountColumns}, s.expires_ms FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = $1 AND a.withdraw_ms IS NULL AND a.suspended_ms IS NULL",
            r => (Account: ReadAccount(r), Expires: r.GetInt64(6)), hash));
        if (hits.Count == 0) throw ServiceFault.Unauthorized("InvalidSession", "The session is not valid.");
        if (hits[0].Expires <= nowMs) throw ServiceFault.Unauthorized("SessionExpired", "The session has expired; sign in again.");
        // Sliding expiry: a session in use is renewed, at most once per renewal interval, so a player who keeps
        // playing is never signed out.
        var expires = hits[0].Expires;
        if (renewed - expires >= renewEvery)
        {
            ctx.Db.WriteOne(s => s.Exec("UPDATE sessions SET expires_ms = $1 WHERE token_hash = $2 AND expires_ms < $1", renewed, hash));
            expires = renewed;
        }
        if (key is not null) sessions!.Remember(key, hits[0].Account, expires, nowMs, generation);
        return hits[0].Account;
    }

    public JsonObject GuestSignIn(string? guestId)
    {
        PurgeDue();
        var now = ctx.Now;
        if (string.IsNullOrEmpty(guestId))
        {
            var newGuestId = Secrets.NewCredential();
            var fresh = sessions?.Generation ?? 0;
            var (account, token) = ctx.Db.Write(s =>
            {
                var a = CreateAccount(s, now, GuestSubscription, signingIn: true);
                s.Exec("INSERT INTO guest_credentials(id_hash, account_id) VALUES($1, $2)", Secrets.Hash(newGuestId), a.Id);
                return (a, NewSession(s, a.Id, now, newAccount: true));
            });
            RememberNew(token, account, now, fresh);
            ctx.Info("guest sign-in: new account " + account.GamerId);
            var body = SignInBody(account, token, isNew: true);
            body["guestId"] = newGuestId;
            return body;
        }

        var generation = sessions?.Generation ?? 0;
        var result = ctx.Db.Write(s =>
        {
            var a = s.QuerySingle($"SELECT {AccountColumns} FROM guest_credentials g JOIN accounts a ON a.id = g.account_id WHERE g.id_hash = $1",
                ReadAccount, Secrets.Hash(guestId));
            if (a is null) return ((Account, string, bool)?)null;
            var kept = CancelWithdrawal(s, a);
            return (a, NewSession(s, a.Id, now), kept);
        });
        if (result is not { } signedIn) throw ServiceFault.NotFound("GuestNotFound", "No account has this guest id.");
        RememberNew(signedIn.Item2, signedIn.Item1, now, generation);
        ctx.Info("guest sign-in: account " + signedIn.Item1.GamerId);
        return SignInBody(signedIn.Item1, signedIn.Item2, isNew: false, signedIn.Item3);
    }

    public JsonObject FederatedSignIn(string? idToken, string? provider)
    {
        var subject = VerifyIdToken(idToken, provider);
        PurgeDue();
        var now = ctx.Now;
        var refresh = Secrets.NewCredential();
        var generation = sessions?.Generation ?? 0;
        var (account, token, isNew, kept) = ctx.Db.Write(s =>
        {
            var a = s.QuerySingle($"SELECT {AccountColumns} FROM federated_identities f JOIN accounts a ON a.id = f.account_id WHERE f.provider = $1 AND f.subject = $2",
                ReadAccount, provider, subject);
            var created = a is null;
            var cancelled = false;
            if (a is null)
            {
                a = CreateAccount(s, now, provider!, signingIn: true);
                s.Exec("INSERT INTO federated_identities(provider, subject, account_id, linked_ms) VALUES($1, $2, $3, $4)", provider, subject, a.Id, TimeText.ToMs(now));
            }
            else
            {
                cancelled = CancelWithdrawal(s, a);
            }
            AddRefreshCredential(s, a.Id, refresh, now);
            return (a, NewSession(s, a.Id, now, newAccount: created), created, cancelled);
        });
        RememberNew(token, account, now, generation);
        ctx.Info($"federated sign-in ({provider}): {(isNew ? "new account" : "account")} {account.GamerId}");
        var body = SignInBody(account, token, isNew, kept);
        body["refreshToken"] = refresh;
        return body;
    }

    /// <summary>Signs a federated account in again with a refresh credential from its sign-in or link: the identity
    /// provider's token lasts an hour, so a session that ends later is renewed with this instead.</summary>
    public JsonObject RefreshSignIn(string? refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken)) throw ServiceFault.Unauthorized("InvalidRefreshToken", "The refresh credential is missing.");
        var now = ctx.Now;
        var generation = sessions?.Generation ?? 0;
        var result = ctx.Db.Write(s =>
        {
            var a = s.QuerySingle($"SELECT {AccountColumns} FROM refresh_credentials f JOIN accounts a ON a.id = f.account_id WHERE f.id_hash = $1 AND a.withdraw_ms IS NULL",
                ReadAccount, Secrets.Hash(refreshToken));
            return a is null ? ((Account, string)?)null : (a, NewSession(s, a.Id, now));
        });
        if (result is not { } signedIn) throw ServiceFault.Unauthorized("InvalidRefreshToken", "The refresh credential is not valid; sign in with the provider again.");
        RememberNew(signedIn.Item2, signedIn.Item1, now, generation);
        ctx.Info("refresh sign-in: account " + signedIn.Item1.GamerId);
        return SignInBody(signedIn.Item1, signedIn.Item2, isNew: false);
    }

    /// <summary>A session just signed in is remembered at once, so the player's next call does not read it back. A
    /// notice heard since <paramref name="generation"/> was taken (the account changed elsewhere) leaves it to be read.</summary>
    private void RememberNew(string token, Account account, DateTime now, long generation) =>
        sessions?.Remember(Convert.ToHexString(Secrets.Hash(token)), account, TimeText.ToMs(now + ctx.Options.SessionLifetime), TimeText.ToMs(now), generation);

    private static void AddRefreshCredential(DbSession s, long accountId, string credential, DateTime now)
    {
        s.Exec("DELETE FROM refresh_credentials WHERE account_id = $1 AND id_hash NOT IN (SELECT id_hash FROM refresh_credentials WHERE account_id = $1 ORDER BY created_ms DESC LIMIT $2)",
            accountId, RefreshCredentialsKept - 1);
        s.Exec("INSERT INTO refresh_credentials(id_hash, account_id, created_ms) VALUES($1, $2, $3)", Secrets.Hash(credential), accountId, TimeText.ToMs(now));
    }

    /// <summary>Links the signed-in guest account to a federated identity; afterwards the guest id no longer signs in.</summary>
    public JsonObject AccountSwitch(Account account, string? idToken, string? provider)
    {
        var subject = VerifyIdToken(idToken, provider);
        var refresh = Secrets.NewCredential();
        ctx.Db.Write(s =>
        {
            s.Exec("SELECT id FROM accounts WHERE id = $1" + s.Db.LockRow, account.Id);
            var owner = s.Long("SELECT account_id FROM federated_identities WHERE provider = $1 AND subject = $2", provider, subject);
            if (owner == account.Id)
            {
                AddRefreshCredential(s, account.Id, refresh, ctx.Now);
                return;
            }
            if (owner is not null) throw ServiceFault.Conflict("IdentityInUse", "This identity already belongs to another account.");
            if (s.Long("SELECT COUNT(*) FROM federated_identities WHERE account_id = $1", account.Id) > 0)
                throw ServiceFault.Conflict("AlreadyFederated", "This account is already linked to an identity.");
            s.Exec("INSERT INTO federated_identities(provider, subject, account_id, linked_ms) VALUES($1, $2, $3, $4)", provider, subject, account.Id, TimeText.ToMs(ctx.Now));
            s.Exec("UPDATE accounts SET subscription_type = $1 WHERE id = $2", provider, account.Id);
            s.Exec("DELETE FROM guest_credentials WHERE account_id = $1", account.Id);
            AddRefreshCredential(s, account.Id, refresh, ctx.Now);
        });
        sessions?.Changed(account.Id);
        ctx.Info($"account switch ({provider}): account {account.GamerId}");
        return new JsonObject { ["subscriptionType"] = provider, ["refreshToken"] = refresh };
    }

    public void SignOut(string sessionToken)
    {
        var hash = Secrets.Hash(sessionToken);
        ctx.Db.WriteOne(s => s.Exec("DELETE FROM sessions WHERE token_hash = $1", hash));
        sessions?.Ended(Convert.ToHexString(hash));
    }

    /// <summary>The signed-in account as the session check found it: read with the session, or remembered with it
    /// (whatever changes an account makes every process forget its sessions).</summary>
    public static JsonObject UserInfo(Account a)
    {
        return new JsonObject
        {
            ["row"] = new JsonObject
            {
                ["gamerId"] = a.GamerId,
                ["inDate"] = a.InDate,
                ["nickname"] = a.Nickname,
                ["countryCode"] = a.CountryCode,
                ["subscriptionType"] = a.SubscriptionType,
            },
        };
    }

    public void UpdateCountryCode(Account account, string? countryCode)
    {
        if (countryCode is null || !CountryPattern().IsMatch(countryCode))
            throw ServiceFault.BadParameter("A country code is two capital letters, for example KR or US.");
        var generation = sessions?.Generation ?? 0;
        var written = ctx.Db.WriteOne(s => s.QuerySingle("UPDATE accounts SET country_code = $1 WHERE id = $2 RETURNING " + WrittenColumns, ReadWritten, countryCode, account.Id));
        Changed(account, written, generation);
    }

    /// <summary>Schedules the account's deletion and ends its sessions. Signing in again within the grace period keeps the account.</summary>
    public JsonObject Withdraw(Account account, int graceHours)
    {
        if (graceHours is < 0 or > MaxGraceHours) throw ServiceFault.BadParameter($"The grace period is 0 to {MaxGraceHours} hours.");
        var at = ctx.Now.AddHours(graceHours);
        ctx.Db.Write(s =>
        {
            s.Exec("UPDATE accounts SET withdraw_ms = $1 WHERE id = $2", TimeText.ToMs(at), account.Id);
            s.Exec("DELETE FROM sessions WHERE account_id = $1", account.Id);
            // Only the provider's own sign-in may call a withdrawal off.
            s.Exec("DELETE FROM refresh_credentials WHERE account_id = $1", account.Id);
        });
        sessions?.Changed(account.Id);
        ctx.Info($"withdrawal: account {account.GamerId} deleted after {TimeText.Iso(at)}");
        Interlocked.Exchange(ref _noPurgeBeforeMs, 0);
        if (graceHours == 0) PurgeWithdrawn();
        return new JsonObject { ["deleteAt"] = TimeText.Iso(at) };
    }

    public void SetNickname(Account account, string? nickname, bool create)
    {
        nickname = NormalizeNickname(nickname);
        var key = NicknameKey(nickname);
        var skeleton = NicknameSkeleton.Of(nickname);
        var generation = sessions?.Generation ?? 0;
        try
        {
            var written = ctx.Db.Write<Written?>(s =>
            {
                // The account's lock and name, then whether another account has the name (its statement starts once the
                // lock is held): one round trip.
                string? current = null;
                var taken = false;
                s.Batch(new Statement("SELECT nickname FROM accounts WHERE id = $1" + s.Db.LockRow, r => current = r.IsDBNull(0) ? null : r.GetString(0), account.Id),
                    new Statement(NicknameTakenSql, _ => taken = true, key, skeleton, account.Id));
                // Keeping one's own name is no change (a name stored before the case rule keeps its key).
                if (current == nickname) return null;
                // Unique without regard to case ("alice" is taken once "Alice" is) and by look ("Аlice" with a Cyrillic
                // A, "AIice" with a capital i): the unique indexes keep it so under races.
                if (taken) throw ServiceFault.Conflict("DuplicatedNickname", "This nickname is taken.");
                if (create && current is not null && current != nickname)
                    throw ServiceFault.Conflict("NicknameAlreadyCreated", "This account already has a nickname; change it instead.");
                if (!create && current is null)
                    throw ServiceFault.NotFound("NoNickname", "This account has no nickname yet; create one first.");
                return s.QuerySingle("UPDATE accounts SET nickname = $1, nickname_key = $2, nickname_skeleton = $3 WHERE id = $4 RETURNING " + WrittenColumns,
                    ReadWritten, nickname, key, skeleton, account.Id);
            });
            Changed(account, written, generation);
        }
        catch (Exception e) when (ctx.Db.IsUniqueViolation(e))
        {
            throw ServiceFault.Conflict("DuplicatedNickname", "This nickname is taken.");
        }
    }

    // No grace period ends before this (service clock, ms), so sign-ins skip the purge's read until then. A withdrawal
    // made here resets it; one made by another process ends an hour or more after it was asked for (a grace of 0 is
    // purged by that process at once), so a horizon of a minute at most misses none.
    private long _noPurgeBeforeMs;
    private const long PurgeRecheckMs = 60_000;

    /// <summary>The sign-ins' purge: a read at most once a minute while no grace period ends sooner.</summary>
    private void PurgeDue()
    {
        if (TimeText.ToMs(ctx.Now) >= Interlocked.Read(ref _noPurgeBeforeMs)) PurgeWithdrawn();
    }

    /// <summary>Deletes accounts whose grace period has ended, with everything they own.</summary>
    public int PurgeWithdrawn()
    {
        var nowMs = TimeText.ToMs(ctx.Now);
        // A read first, on the partial index: most sign-ins have nothing to purge and need no write lock.
        var first = ctx.Db.ReadOne(s => s.Long("SELECT MIN(withdraw_ms) FROM accounts WHERE withdraw_ms IS NOT NULL"));
        if (first is null || first > nowMs)
        {
            Interlocked.Exchange(ref _noPurgeBeforeMs, Math.Min(first ?? long.MaxValue, nowMs + PurgeRecheckMs));
            return 0;
        }
        var purged = ctx.Db.Write(s =>
        {
            var n = s.Exec("DELETE FROM accounts WHERE withdraw_ms IS NOT NULL AND withdraw_ms <= $1", nowMs);
            // Leaderboard entries went with the accounts: every kept order must reload.
            if (n > 0)
            {
                s.Exec("UPDATE rank_versions SET version = version + 1");
                Ranking.LeaderboardService.NewEpoch(s);
            }
            return n;
        });
        if (purged > 0)
        {
            sessions?.Purged();
            onAccountsPurged();
            ctx.Info($"withdrawal: {purged} account(s) deleted");
        }
        return purged;
    }

    // The account as a change left it, and whether its sessions still hold (as the session check asks).
    private const string WrittenColumns = "id, in_date, gamer_id, nickname, country_code, subscription_type, withdraw_ms IS NULL AND suspended_ms IS NULL";

    private static Written ReadWritten(DbDataReader r) => new(ReadAccount(r), r.GetBoolean(6));

    private sealed record Written(Account Account, bool Active);

    /// <summary>Every process forgets the account's sessions; this one, which wrote the change, keeps its own with the
    /// account as written while they still hold.</summary>
    private void Changed(Account account, Written? written, long generation)
    {
        if (written is { Active: true }) sessions?.Changed(written.Account, generation);
        else sessions?.Changed(account.Id);
    }

    /// <summary>The nickname as it is stored: NFKC-normalised (so look-alike full-width and compatibility forms are one
    /// name), without control, format (zero-width, byte-order mark), direction-override or unassigned characters,
    /// and within the game's length rule.</summary>
    public static string NormalizeNickname(string? nickname)
    {
        if (string.IsNullOrWhiteSpace(nickname)) throw ServiceFault.BadParameter("The nickname is empty.");
        string n;
        try { n = nickname.Normalize(NormalizationForm.FormKC); }
        catch (ArgumentException) { throw ServiceFault.BadParameter("The nickname is not valid text."); }
        foreach (var rune in n.EnumerateRunes())
        {
            var kind = Rune.GetUnicodeCategory(rune);
            if (kind is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                throw ServiceFault.BadParameter($"The nickname holds a character that is not allowed (U+{rune.Value:X4}).");
        }
        if (n.Trim() != n) throw ServiceFault.BadParameter("The nickname starts or ends with a space.");
        var bytes = Encoding.UTF8.GetByteCount(n);
        if (bytes < MinNicknameBytes || bytes > MaxNicknameBytes)
            throw ServiceFault.BadParameter($"A nickname is {MinNicknameBytes} to {MaxNicknameBytes} bytes of UTF-8 (this one is {bytes}).");
        return n;
    }

    /// <summary>What makes two nicknames the same name: the normalised form, without regard to case.</summary>
    public static string NicknameKey(string normalized) => normalized.ToLowerInvariant();

    /// <summary>Whether another account than <paramref name="self"/> has a name with this key or this skeleton.</summary>
    internal static bool NicknameTaken(DbSession s, string key, string skeleton, long self = 0) => s.Long(NicknameTakenSql, key, skeleton, self) is not null;

    private const string NicknameTakenSql = "SELECT id FROM accounts WHERE (nickname_key = $1 OR nickname_skeleton = $2) AND id <> $3 LIMIT 1";

    /// <summary>Whether this runtime normalises Unicode text (a runtime in invariant globalization mode does not,
    /// and would let full-width and mathematical look-alikes through as new names).</summary>
    public static bool NormalizationWorks() => "\uFF31\U0001D5B0".Normalize(NormalizationForm.FormKC) == "QQ";

    private string VerifyIdToken(string? idToken, string? provider)
    {
        if (!FederatedProviders.IsKnown(provider)) throw ServiceFault.BadParameter("The provider is \"google\" or \"apple\".");
        var key = ctx.Options.IdentityTokenKey;
        if (string.IsNullOrEmpty(key)) throw ServiceFault.Unauthorized("FederationUnavailable", "Federated sign-in is not configured.");
        var outcome = SignedToken.Verify(idToken, key, ctx.Now, out var payload);
        if (outcome == SignedToken.Outcome.Expired) throw ServiceFault.Unauthorized("ExpiredIdToken", "The ID token has expired.");
        if (outcome != SignedToken.Outcome.Valid || payload is null) throw ServiceFault.Unauthorized("InvalidIdToken", "The ID token is not valid.");
        var subject = SignedToken.GetString(payload, "sub");
        if (SignedToken.GetString(payload, "iss") != LocalIdentityProvider.Issuer || SignedToken.GetString(payload, "aud") != provider || string.IsNullOrEmpty(subject))
            throw ServiceFault.Unauthorized("InvalidIdToken", "The ID token is not for this provider.");
        return subject;
    }

    /// <summary>A new account; one made by a sign-in is signed in from the start (and so is not suspended).</summary>
    internal static Account CreateAccount(DbSession s, DateTime now, string subscription, bool signingIn = false)
    {
        var inDate = Ids.NewInDate(now);
        var gamerId = Ids.NewHex(16);
        var ms = TimeText.ToMs(now);
        var id = s.Long("INSERT INTO accounts(in_date, gamer_id, subscription_type, created_ms, last_sign_in_ms) VALUES($1, $2, $3, $4, $5) RETURNING id",
            inDate, gamerId, subscription, ms, signingIn ? ms : null)!.Value;
        return new Account(id, inDate, gamerId, null, null, subscription);
    }

    private string NewSession(DbSession s, long accountId, DateTime now, bool newAccount = false)
    {
        var token = Secrets.NewCredential();
        var nowMs = TimeText.ToMs(now);
        // A suspended account is refused with the operator's reason, which the game shows the player. An account made by
        // this sign-in is neither suspended nor signed in before (its row holds this sign-in already).
        if (!newAccount && s.Exec("UPDATE accounts SET last_sign_in_ms = $1 WHERE id = $2 AND suspended_ms IS NULL", nowMs, accountId) == 0)
            throw ServiceFault.Forbidden(SuspendedCode, s.Text("SELECT suspended_reason FROM accounts WHERE id = $1", accountId) ?? "");
        // An account's expired sessions go when it signs in again; a new account has none.
        if (!newAccount) s.Exec("DELETE FROM sessions WHERE account_id = $1 AND expires_ms <= $2", accountId, nowMs);
        s.Exec("INSERT INTO sessions(token_hash, account_id, created_ms, expires_ms) VALUES($1, $2, $3, $4)",
            Secrets.Hash(token), accountId, nowMs, TimeText.ToMs(now + ctx.Options.SessionLifetime));
        return token;
    }

    /// <summary>A sign-in during the grace period keeps the account; true when it had been withdrawn.</summary>
    private bool CancelWithdrawal(DbSession s, Account a)
    {
        if (s.Exec("UPDATE accounts SET withdraw_ms = NULL WHERE id = $1 AND withdraw_ms IS NOT NULL", a.Id) == 0) return false;
        ctx.Info("withdrawal cancelled by sign-in: account " + a.GamerId);
        return true;
    }

    private static JsonObject SignInBody(Account a, string token, bool isNew, bool withdrawalCancelled = false) => new()
    {
        ["sessionToken"] = token,
        ["gamerId"] = a.GamerId,
        ["inDate"] = a.InDate,
        ["subscriptionType"] = a.SubscriptionType,
        ["isNewAccount"] = isNew,
        ["withdrawalCancelled"] = withdrawalCancelled,
    };

    [GeneratedRegex("^[A-Z]{2}$")]
    private static partial Regex CountryPattern();
}
