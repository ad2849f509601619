namespace BurgerCounter.Game.Backend;

/// <summary>Feedback where no presenter is registered (a tool, the calls driven alone): written to the log only.</summary>
public sealed class LoggedFeedback : IBackendFeedback
{
    public static readonly LoggedFeedback Instance = new();

    public void Tell(BackendNotice notice)
        => Log.Warning($"Backend notice {notice.Kind} [{notice.Operation}]" + (notice.Reply is { } r ? $": {r.StatusCode} {r.ErrorCode} {r.Message}" : ""));

    public void Busy(bool waiting) { }
}
