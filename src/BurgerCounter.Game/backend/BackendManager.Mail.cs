using System.Text.Json.Nodes;
using BurgerCounter.Engine;
using BurgerCounter.Game.Player;
using R3;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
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
            var list = kind == PostKind.Admin ? mailDatas_admins : mailDatas_ranks;
            Enqueue(c => c.GetPostList(kind, 10), reply =>
            {
                if (reply.Body?["postList"] is not JsonArray posts) return;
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

    public void ReceivePostItem(int postType, string inDate)
    {
        Enqueue(c => c.ReceivePost(postType, inDate), reply =>
        {
            if (!reply.IsSuccess) return;
            Log.Info("post: " + reply.ToJsonString());
            if (reply.Body?["postItems"] is JsonArray items)
                foreach (var (id, count) in Items(items)) SaveItemClass(id, count);
            OnReceivePostItem.OnNext(true);
        });
    }

    public void ReceivePostItemAll(int postType)
    {
        Enqueue(c => c.ReceiveAllPosts(postType), reply =>
        {
            if (!reply.IsSuccess) return;
            Log.Info("post: " + reply.ToJsonString());
            if (reply.Body?["postItems"] is JsonArray posts)
                foreach (var post in posts)
                    if (post is JsonArray items)
                        foreach (var (id, count) in Items(items)) SaveItemClass(id, count);
            OnReceivePostItem.OnNext(true);
        });
    }
}
