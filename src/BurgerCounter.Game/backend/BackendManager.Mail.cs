/*
 * Forwards the manager's mailbox members to a single MailClient, built on first use and handed
 * this manager, so the lists and subjects callers see here are the client's own.
 */
using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>The mailbox, as the game's callers know it: the mail client's state and calls.</summary>
public sealed partial class BackendManager
{
    private MailClient? mail;

    /// <summary>The mailbox's client.</summary>
    public MailClient Mail => mail ??= new MailClient(this);

    /// <summary>
    /// Looked up on the client at each access, so a list kept by a caller goes stale if the client
    /// assigns a new one.
    /// </summary>
    public List<PMailData> mailDatas_admins => Mail.mailDatas_admins;
    public List<PMailData> mailDatas_ranks => Mail.mailDatas_ranks;
    public Subject<bool> OnGetPost => Mail.OnGetPost;
    public Subject<bool> OnReceivePostItem => Mail.OnReceivePostItem;
    public Subject<BackendReply> OnReceivePostItemFailed => Mail.OnReceivePostItemFailed;
    public Subject<IReadOnlyList<(string itemId, long count)>> OnPostItemsTaken => Mail.OnPostItemsTaken;

    public static int PostKindOf(EPostType type) => MailClient.PostKindOf(type);
    public bool IsTakePending(PMailData post) => Mail.IsTakePending(post);
    public void GetPost() => Mail.GetPost();
    public void ReceivePostItem(int postType, string inDate) => Mail.ReceivePostItem(postType, inDate);
    public void ReceivePostItemAll(int postType) => Mail.ReceivePostItemAll(postType);
}
