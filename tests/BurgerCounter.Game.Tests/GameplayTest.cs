using BurgerCounter.Engine;
using R3;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Game.Tests;

/// <summary>The Game scene with the shipped content, driven through the headless host.</summary>
public abstract class GameplayTest : GameTest
{
    protected UiDriver Driver { get; private set; }
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");
    private readonly bool withBackend;

    protected GameplayTest(bool withBackend = false) : base(realContent: true)
    {
        this.withBackend = withBackend;
        Driver = Boot();
    }

    private UiDriver Boot()
    {
        GameBoot.Register(Host.Context);
        JsonManager.Ins.LoadJson();
        SeededGameRandom.SeedForNextPlay = 1234;
        // The first-play lessons stop the play; the tests of the lessons switch them back on.
        RunState.Current.skipLessons = true;
        if (!withBackend)
            foreach (var (name, rows) in ContentTables.ReadAll(Data).Where(t => t.Key != "StringJson"))
                JsonManager.Ins.SetTable(name, rows);
        return new UiDriver(Host);
    }

    protected override void Restart()
    {
        base.Restart();
        Driver = Boot();
    }

    protected GameManager Gm => GameObject.FindObjectOfType<GameManager>()!;

    /// <summary>Signs in a guest on the embedded service and loads every player table, as the login scene does.</summary>
    protected void SignInAndLoad()
    {
        var backend = BackendManager.Ins;
        backend.InitBackEnd();
        bool? ok = null;
        using (backend.OnBackEndLogin.Subscribe(x => ok = x)) { backend.BackEndLogin(EAuthType.GuestAuth); AnswerQueuedCalls(); }
        Assert.True(ok);
        foreach (EGameData t in Enum.GetValues<EGameData>()) backend.LoadData(t, true);
        backend.GetRankData();
        AnswerQueuedCalls();
    }

    /// <summary>The signed-in player's stored row of a player table, as the service keeps it.</summary>
    protected static System.Text.Json.Nodes.JsonObject StoredPlayerRow(string table)
        => (System.Text.Json.Nodes.JsonObject)BurgerCounter.Client.TypedCells.FlattenRows(BackendManager.Ins.Client!.GetMyRows(table, 1).Body)[0]!;

    /// <summary>Opens the Game scene for a stage row and waits until the ready/go sequence has ended.</summary>
    protected GameManager Play(string? stageRow = null, int stage = 1, params int[] boosters)
    {
        if (stageRow != null)
        {
            var rows = File.ReadAllText(Path.Combine(Data, "tables", "StageData.json")).TrimEnd().TrimEnd(']');
            SetTable("StageData", "[" + stageRow + "," + rows.TrimStart().TrimStart('[') + "]");
        }
        UserManager.Ins.playStage = stage;
        UserManager.Ins.useItemIDs = boosters.ToList();
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Frames(2);
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5, "the play to start"), "the play did not start");
        return Gm;
    }

    /// <summary>A stage row in the stage table's form.</summary>
    protected static string Row(int type, int v0, int v1, int need = 3, int maxCount = 3, int stage = 1)
        => $"{{\"Stage\":{stage},\"Star1\":11,\"Star2\":12,\"Star3\":13,\"GameType\":{type},\"GameTypeValue0\":{v0},\"GameTypeValue1\":{v1},\"MaxFoodCount\":{maxCount},\"NeedFood\":{need},\"PosX\":0}}";

    protected UIOrderBox Box(int slot) => Gm.uIOrderBoxes.Single(b => b.guestIndex == slot);

    /// <summary>Puts a given order in a box, as a seated guest.</summary>
    protected UIOrderBox Seat(int slot, bool coke, params int[] foods)
    {
        var box = Box(slot);
        box.StopAllCoroutines();
        box.gameObject.SetActive(true);
        box.requestFoods = foods.ToList();
        box.isCoke = coke;
        box.fRemainTime = 20;
        return box;
    }

    protected void Build(params int[] foods)
    {
        foreach (var f in foods) Driver.Tap(PlayBot.FoodButton(f));
    }

    protected void Serve(int slot) => Driver.Tap(PlayBot.BoxPath(slot));

    /// <summary>Keeps every box busy so that no random guest interferes with a test's own orders.</summary>
    protected void HoldGuests() => Gm.lastGuest = 0;

    protected static string PathOf(Component c) => UiDriver.PathOf(c.gameObject);

    /// <summary>The scene that is open now.</summary>
    protected static string Scene => SceneManager.GetActiveScene().name;

    /// <summary>Waits (in game time) for a scene to open with its canvas.</summary>
    protected void WaitForScene(string name, double seconds = 30)
        => Assert.True(Driver.WaitUntil(() => Scene == name && GameObject.Find("Canvas") != null, seconds, $"scene {name}"), $"scene {name} did not open");

    /// <summary>Waits (in game time) for the object at a path to be shown.</summary>
    protected void WaitFor(string path, double seconds = 20)
        => Assert.True(Driver.WaitUntil(() => Driver.TryFind(path) is { activeInHierarchy: true }, seconds, path), $"{path} did not appear");

    /// <summary>Waits (in game time) for a popup to be on top, then lets it lay out for a frame.</summary>
    protected T WaitForPopup<T>(double seconds = 10) where T : PopupBoxBase
    {
        Assert.True(Driver.WaitUntil(() => PopupBox.Ins.Top<T>() != null, seconds, typeof(T).Name), $"{typeof(T).Name} did not open");
        Host.Frames(1);
        return PopupBox.Ins.Top<T>()!;
    }
}
