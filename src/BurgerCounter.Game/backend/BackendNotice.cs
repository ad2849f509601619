using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>One thing to tell the player: its kind, the reply it comes from (if any) and the operation that made the call.</summary>
public readonly record struct BackendNotice(BackendNoticeKind Kind, BackendReply? Reply = null, string Operation = "", bool Kept = false)
{
    public static BackendNotice Failed(BackendReply reply, string operation) => new(BackendNoticeKind.CallFailed, reply, operation);
}
