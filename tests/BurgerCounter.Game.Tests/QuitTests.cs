using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>Closing the window while a play runs.</summary>
public class QuitTests : GameplayTest
{
    public QuitTests() : base(withBackend: true) { }

    [Fact]
    public void Closing_the_window_in_a_play_pauses_it_and_saves_everything_the_play_has_credited()
    {
        SignInAndLoad();
        var gm = Play(Row(2, 60, 100000, need: 2));
        HoldGuests();
        Seat(1, false, 1, 2, 2, 2, 1);
        Build(1, 2, 2, 2, 1);
        Serve(1);
        Assert.Equal(1, UserManager.Ins.GetCollectionValue(ECollectionType.BurgerSell));
        Assert.Contains("CollectionType", BackendManager.Ins.GetSaveDataTransactionValues().Select(i => i.Table));

        // What the desktop host does when the window's close button is pressed.
        Application.RunQuitHooks();
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxPause>());
        Assert.Equal(0f, Time.timeScale);
        Assert.False(gm.isGameEnd);
        var stored = StoredPlayerRow("CollectionType")["collectionTypes"]!.ToJsonString();
        Assert.Contains("\"CollectionType1\":9,\"Value\":1", stored.Replace(" ", ""));
    }
    [Fact]
    public void Quitting_while_a_held_back_save_waits_writes_one_row_per_record()
    {
        SignInAndLoad();
        var backend = BackendManager.Ins;
        // A new player's first save inserts the goods row; its reply has not been delivered yet.
        backend.SaveItemClass("GD", 10);
        backend.SaveData();
        // A credit meanwhile needs the boosters' first row too: being a claim, it waits for that reply whole.
        backend.SaveItemClass("CI_1", 2);
        backend.SaveData();

        Application.RunQuitHooks();
        AnswerQueuedCalls();
        foreach (var table in new[] { "GoodsInfo", "ItemInfo", "CollectionType" })
            Assert.Single(BurgerCounter.Client.TypedCells.FlattenRows(backend.Client!.GetMyRows(table, 100).Body));
        Assert.Equal(2L, (long)StoredPlayerRow("ItemInfo")["itemCounts"]!.AsObject()["D1"]!);
        Assert.Empty(backend.GetSaveDataTransactionValues());
    }
}
