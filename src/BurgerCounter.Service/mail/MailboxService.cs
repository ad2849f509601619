/*
 * Lists posts for an account, hands out their items once and stores new operator posts. PostList
 * and ReceiveAll share one SQL condition for what an account can see, while Receive looks up a
 * single post by its inDate and checks it step by step. Taking a post inserts a row in
 * post_claims, and that row is what hides the post from the account afterwards. The post row
 * itself is not changed, so other accounts can still take a post to everyone.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Mail;

/// <summary>
/// Posts with items. A post to everyone is stored once; each account's take is its own claim row,
/// written conditionally in one transaction, so a post is taken at most once per account.
/// </summary>
internal sealed class MailboxService(ServiceContext ctx)
{
    public const int AdminKind = 0;
    public const int RankKind = 2;
    public const int MaxListLimit = 100;

    /// <summary>
    /// Needs the alias p for posts and, as the first three parameters, the kind, the current time
    /// in milliseconds and the account id, in that order; a query that adds its own parameters
    /// starts at $4. A null target_account_id means the post is for everyone.
    /// </summary>
    private const string VisibleToMe =
        "p.kind = $1 AND p.expires_ms > $2 AND (p.target_account_id IS NULL OR p.target_account_id = $3) " +
        "AND NOT EXISTS (SELECT 1 FROM post_claims c WHERE c.post_id = p.id AND c.account_id = $3)";

    public JsonObject PostList(Account account, int kind, int limit)
    {
        RequireKind(kind);
        if (limit is < 1 or > MaxListLimit) throw ServiceFault.BadParameter($"The limit is 1 to {MaxListLimit}.");
        // The reader below takes columns by position, so a change to this select list must be
        // matched by the indexes there.
        var posts = ctx.Db.ReadOne(s => s.Query(
            "SELECT p.in_date, p.title, p.content, p.items, p.rank_type, p.created_ms, p.expires_ms FROM posts p WHERE " + VisibleToMe +
            " ORDER BY p.id DESC LIMIT $4",
            r =>
            {
                var post = new JsonObject
                {
                    ["inDate"] = r.GetString(0),
                    ["title"] = r.GetString(1),
                    ["content"] = r.GetString(2),
                    ["items"] = JsonNode.Parse(r.GetString(3)),
                    ["sentDate"] = TimeText.IsoMs(r.GetInt64(5)),
                    ["expirationDate"] = TimeText.IsoMs(r.GetInt64(6)),
                    ["postType"] = kind == RankKind ? "rank" : "admin",
                };
                // rankType is left out of the reply, not sent as null, when the post has none.
                if (!r.IsDBNull(4)) post["rankType"] = r.GetString(4);
                return (JsonNode)post;
            }, kind, TimeText.ToMs(ctx.Now), account.Id, limit));
        return new JsonObject { ["postList"] = new JsonArray([.. posts]) };
    }

    /// <summary>
    /// Does not use VisibleToMe, so that a missing, an expired and an already taken post each get
    /// their own fault.
    /// </summary>
    public JsonObject Receive(Account account, int kind, string? inDate)
    {
        RequireKind(kind);
        var nowMs = TimeText.ToMs(ctx.Now);
        var items = ctx.Db.Write(s =>
        {
            var post = s.Query("SELECT id, items, expires_ms, target_account_id FROM posts WHERE in_date = $1 AND kind = $2",
                r => (Id: r.GetInt64(0), Items: r.GetString(1), Expires: r.GetInt64(2), Target: r.IsDBNull(3) ? (long?)null : r.GetInt64(3)),
                inDate ?? "", kind);
            // A post addressed to another account gets the same answer as one that does not exist.
            if (post.Count == 0 || (post[0].Target is { } target && target != account.Id))
                throw ServiceFault.NotFound("PostNotFound", "There is no such post for this account.");
            if (post[0].Expires <= nowMs) throw ServiceFault.Gone("PostExpired", "The post has expired.");
            // The insert itself decides who takes the post: a second claim by the same account
            // conflicts, inserts no row and is refused, even if both requests passed the checks
            // above.
            if (s.Exec("INSERT INTO post_claims(post_id, account_id, claimed_ms) VALUES($1, $2, $3) ON CONFLICT DO NOTHING", post[0].Id, account.Id, nowMs) == 0)
                throw ServiceFault.Conflict("PostAlreadyReceived", "The post was already taken.");
            return post[0].Items;
        });
        return new JsonObject { ["postItems"] = JsonNode.Parse(items) };
    }

    /// <summary>Takes every post of the kind the account can see, in one transaction.</summary>
    public JsonObject ReceiveAll(Account account, int kind)
    {
        RequireKind(kind);
        var nowMs = TimeText.ToMs(ctx.Now);
        var taken = ctx.Db.Write(s =>
        {
            var posts = s.Query("SELECT p.id, p.items FROM posts p WHERE " + VisibleToMe + " ORDER BY p.id DESC",
                r => (Id: r.GetInt64(0), Items: r.GetString(1)), kind, nowMs, account.Id);
            var all = new JsonArray();
            // Items are added only when this call wrote the claim. Each post adds its whole item
            // array as one element, so two posts give [[...],[...]], whereas Receive returns a
            // single post's array directly.
            foreach (var p in posts)
                if (s.Exec("INSERT INTO post_claims(post_id, account_id, claimed_ms) VALUES($1, $2, $3) ON CONFLICT DO NOTHING", p.Id, account.Id, nowMs) == 1)
                    all.Add(JsonNode.Parse(p.Items));
            return all;
        });
        return new JsonObject { ["postItems"] = taken };
    }

    /// <summary>An operator post: to everyone, or to one account.</summary>
    public string CreatePost(DbSession s, string title, string content, IReadOnlyList<ItemGrant> items, long? targetAccountId, DateTime expires)
    {
        // One reading of the clock serves both the inDate and created_ms. The insert runs in the
        // caller's session, so OperatorApi.Post keeps the item check, the nickname lookup and the
        // new post in one write.
        var now = ctx.Now;
        var inDate = Ids.NewInDate(now);
        s.Exec("INSERT INTO posts(in_date, kind, title, content, items, target_account_id, created_ms, expires_ms) VALUES($1, $2, $3, $4, $5, $6, $7, $8)",
            inDate, AdminKind, title, content, ItemGrant.ToStoredJson(items), targetAccountId, TimeText.ToMs(now), TimeText.ToMs(expires));
        return inDate;
    }

    private static void RequireKind(int kind)
    {
        if (kind is not (AdminKind or RankKind)) throw ServiceFault.BadParameter("The post kind is 0 (admin) or 2 (rank).");
    }
}
