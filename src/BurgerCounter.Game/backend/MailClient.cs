using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>The mailbox: the admin and rank posts, and taking what they hold (once per post, credited and saved at once).
/// Its calls go through the owner's queue; it shows nothing.</summary>
public sealed class MailClient(BackendManager owner)
{
    public List<PMailData> mailDatas_admins = new();
    public List<PMailData> mailDatas_ranks = new();
    public readonly Subject<bool> OnGetPost = new();
    public readonly Subject<bool> OnReceivePostItem = new();

    /// <summary>Downloads the admin and the rank posts; answers once both lists arrived.</summary>
    public void GetPost()
    {
        mailDatas_admins.Clear();
        mailDatas_ranks.Clear();
        int replies = 0;
        foreach (var kind in new[] { PostKind.Admin, PostKind.Rank })
        {
            owner.Enqueue(c => c.GetPostList(kind, 10), reply =>
            {
                if (reply.Body?["postList"] is not JsonArray posts) return;
                // A reply is the whole list: with two downloads under way, the later one replaces the earlier.
                var list = kind == PostKind.Admin ? mailDatas_admins : mailDatas_ranks;
                list.Clear();
                foreach (var p in posts)
                {
                    if (p is not JsonObject o) continue;
                    try
                    {
                        var mail = new PMailData(o) { postType = kind == PostKind.Admin ? EPostType.Admin : EPostType.Rank };
                        list.Add(mail);
                    }
                    catch (PlayerRecordException e) { Log.Warning("Post skipped: " + e.Message); }
                }
                if (++replies == 2) OnGetPost.OnNext(true);
            });
        }
    }

    /// <summary>Fires with the service's reply when a take was refused (expired, already taken) or failed.</summary>
    public readonly Subject<BackendReply> OnReceivePostItemFailed = new();
    /// <summary>Fires with what a take credited (item id and count), before <see cref="OnReceivePostItem"/>.</summary>
    public readonly Subject<IReadOnlyList<(string itemId, long count)>> OnPostItemsTaken = new();

    // Takes whose reply has not arrived; a second request for the same post (or the same kind, for take-all) waits for it.
    [NonSerialized] private readonly HashSet<string> pendingTakes = new();

    /// <summary>The service's post kind of a listed post.</summary>
    public static int PostKindOf(EPostType type) => type == EPostType.Rank ? PostKind.Rank : PostKind.Admin;

    /// <summary>Whether a take of this post, or a take-all of its kind, is waiting for its reply.</summary>
    public bool IsTakePending(PMailData post) =>
        pendingTakes.Contains(TakeKey(PostKindOf(post.postType), post.inDate)) || pendingTakes.Contains(TakeKey(PostKindOf(post.postType), null));

    private static string TakeKey(int kind, string? inDate) => kind + ":" + (inDate ?? "*");

    public void ReceivePostItem(int postType, string inDate) =>
        Take(TakeKey(postType, inDate), c => c.ReceivePost(postType, inDate), reply => reply.Body?["postItems"] is JsonArray items ? [items] : []);

    public void ReceivePostItemAll(int postType) =>
        Take(TakeKey(postType, null), c => c.ReceiveAllPosts(postType),
            reply => reply.Body?["postItems"] is JsonArray posts ? posts.OfType<JsonArray>() : []);

    /// <summary>
    /// Sends a take once and credits what the service handed over. The service records the take before it
    /// answers, so the credited goods are saved at once rather than waiting for a later save.
    /// </summary>
    private void Take(string key, Func<BackendClient, BackendReply> call, Func<BackendReply, IEnumerable<JsonArray>> itemLists)
    {
        if (!pendingTakes.Add(key))
        {
            Log.Warning("post: a take of " + key + " is already on its way");
            return;
        }
        owner.Enqueue(call, reply =>
        {
            pendingTakes.Remove(key);
            if (!reply.IsSuccess)
            {
                Log.Warning($"post: take refused ({reply.StatusCode} {reply.ErrorCode}): {reply.Message}");
                OnReceivePostItemFailed.OnNext(reply);
                return;
            }
            Log.Info("post: " + reply.ToJsonString());
            var taken = new List<(string itemId, long count)>();
            foreach (var items in itemLists(reply))
                foreach (var (id, count) in BackendManager.Items(items))
                {
                    owner.SaveItemClass(id, count);
                    taken.Add((id, count));
                }
            owner.SaveData();
            OnPostItemsTaken.OnNext(taken);
            OnReceivePostItem.OnNext(true);
        });
    }
}
