namespace BurgerCounter.Game.Services;

/// <summary>
/// What the player must be told about their data that was found while the lobby was not yet open (damaged content,
/// key or purchase files, a save written again after a restore). Each text is shown once, in the lobby, one dialog
/// after another, so a scene change during the login cannot close it unseen.
/// </summary>
public sealed class PlayerNotices : Singleton<PlayerNotices>
{
    private readonly Queue<string> pending = new();
    private readonly HashSet<string> told = new(StringComparer.Ordinal);
    private GameObject? shown;

    /// <summary>Keeps a text for the lobby (a text told already in this run is not told again).</summary>
    public void Tell(string text)
    {
        if (!told.Add(text)) return;
        Log.Info("Player notice: " + text);
        pending.Enqueue(text);
        if (SceneManager.GetActiveScene().name == SceneNames.Main) ShowPending();
    }

    /// <summary>Shows the next kept text; the others follow as each dialog is closed.</summary>
    public void ShowPending()
    {
        // A dialog closed some other way (a scene change closes every popup) lets the next one show.
        if (shown.IsAlive() || !pending.TryDequeue(out var text)) return;
        var p = Dialogs.Message(text);
        p.subjectYes.Subscribe(_ =>
        {
            shown = null;
            ShowPending();
        });
        shown = p.Show();
    }
}
