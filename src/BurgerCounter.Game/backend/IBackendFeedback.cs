namespace BurgerCounter.Game.Backend;

/// <summary>
/// The one way the backend's calls reach the player. The calls only return results and report here; the host registers
/// the presenter that turns a notice into what the player sees, so the same reply always reads the same.
/// </summary>
public interface IBackendFeedback
{
    void Tell(BackendNotice notice);

    /// <summary>A call the player waits for started (true) or ended (false).</summary>
    void Busy(bool waiting);
}
