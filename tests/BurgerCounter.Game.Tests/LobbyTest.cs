using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>A signed-in guest in the lobby against the embedded service, driven through the UI by path.</summary>
public abstract class LobbyTest : GameplayTest
{
    protected LobbyTest() : base(withBackend: true)
    {
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
        OpenLobbyFromStart();
    }

    protected static UserManager User => UserManager.Ins;

    /// <summary>Signs in the stored guest (a new one the first time), loads the player and opens the lobby.</summary>
    protected void OpenLobbyFromStart()
    {
        DevPlay.StageToPlay = 0;
        SceneManager.LoadScene(DevPlay.SceneName);
        Assert.True(Driver.WaitUntil(() => SceneManager.GetActiveScene().name == DevPlay.SceneName, 5), "the sign-in never started");
        // The sign-in runs on the backend's worker thread: each frame first waits for what it has queued.
        Assert.True(Driver.WaitUntil(() =>
        {
            BackendManager.Ins.Flush();
            return SceneManager.GetActiveScene().name == MainManager.SceneName;
        }, 30, "the lobby"), "the lobby never opened");
        Host.Frames(3);
        // A fresh player's first lobby opens the attendance board; day 1 is taken so the lobby is clear.
        if (PopupBox.Ins.Top<PopupBoxAttendance>() == null) return;
        Driver.Tap("Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel/Day1/btReward");
        Driver.Key("esc");
        Host.Frames(2);
        Assert.Equal(0, PopupBox.Ins.GetPopupCount());
    }

    /// <summary>Starts the program over on the same data folder (the base's restart) and signs the same guest in again.</summary>
    protected override void Restart()
    {
        AnswerQueuedCalls();
        base.Restart();
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
        OpenLobbyFromStart();
    }

    /// <summary>The player's stored row of a table, as the service holds it; nothing when there is none.</summary>
    protected static JsonObject? StoredRow(string table)
    {
        var rows = TypedCells.FlattenRows(BackendManager.Ins.Client!.GetMyRows(table, 1).Body);
        return rows.Count > 0 ? (JsonObject)rows[0]! : null;
    }

}
