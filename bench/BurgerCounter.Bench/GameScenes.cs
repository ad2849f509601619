/*
 * Prepares repeatable game states for the benchmarks that step them. NewHost loads the content,
 * StartPlay opens a play on that host, and FeverScene builds on StartPlay by tapping its way to a
 * busy scene. A caller that steps the fever scene calls Hold after each frame, since time would
 * otherwise run down. The caller owns the host and disposes it; the returned manager belongs to
 * that host's scene.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Engine;
using BurgerCounter.Game;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Data;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.Player;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Bench;

/// <summary>Headless hosts with the game's content, and the play states the benchmarks measure.</summary>
public static class GameScenes
{
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.Renderer.Keep = false;
        Log.ConsoleEnabled = false;
        GameBoot.Register(host.Context);
        JsonManager.Ins.LoadJson();
        foreach (var (name, rows) in ContentTables.ReadAll(Path.Combine(AppContext.BaseDirectory, "data")).Where(t => t.Key != "StringJson"))
            JsonManager.Ins.SetTable(name, rows);
        // Set before StartPlay loads the scene, since it applies to the next play to begin.
        SeededGameRandom.SeedForNextPlay = 42;
        // The measured plays are a player's later ones: no first-play lessons over the buttons.
        RunState.Current.skipLessons = true;
        return host;
    }

    /// <summary>Stage 1 as a timed play of the given length, with every ingredient unlocked.</summary>
    public static GameManager StartPlay(HeadlessHost host, UiDriver driver, int seconds)
    {
        var rows = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "tables", "StageData.json")))!;
        rows.Insert(0, new JsonObject { ["Stage"] = 1, ["GameType"] = 2, ["GameTypeValue0"] = seconds, ["GameTypeValue1"] = 1_000_000, ["MaxFoodCount"] = 6, ["NeedFood"] = 7 });
        JsonManager.Ins.SetTable("StageData", rows);
        // Levels, stage number and table are all in place before LoadScene, so the scene finds
        // them when it starts.
        for (int t = 2; t <= 7; t++) UserManager.Ins.statInfo.statLevels[DKey.Of(t)] = 1;
        UserManager.Ins.playStage = 1;
        SceneManager.LoadScene(GameScene.SceneName);
        host.Frames(2);
        var gm = GameObject.FindObjectOfType<GameManager>()!;
        driver.WaitUntil(() => !gm.isGameEnd, 5);
        return gm;
    }

    /// <summary>Three seated guests, an eight-piece burger on the tray and fever running, held there.</summary>
    public static GameManager FeverScene(HeadlessHost host)
    {
        var driver = new UiDriver(host);
        var gm = StartPlay(host, driver, 600);
        gm.lastGuest = 0;
        // Each pass writes the order first and then taps the same three pieces, so all five
        // burgers match and the fever can build up.
        for (int i = 0; i < 5; i++)
        {
            var box = gm.uIOrderBoxes[0];
            box.StopAllCoroutines();
            box.gameObject.SetActive(true);
            box.requestFoods = new List<int> { 1, 2, 1 };
            box.fRemainTime = 20;
            foreach (var f in new[] { 1, 2, 1 }) driver.Tap(PlayBot.FoodButton(f));
            driver.Tap(PlayBot.BoxPath(1));
        }
        gm.lastGuest = 1000;
        foreach (var box in gm.uIOrderBoxes)
        {
            box.gameObject.SetActive(true);
            box.InitData(7, 6, 50, Resources.Load<Sprite>("Guest/1"), false);
        }
        foreach (var f in new[] { 1, 2, 3, 4, 5, 6, 7, 1 }) driver.Tap(PlayBot.FoodButton(f));
        // Two simulated seconds let the effects of the taps settle. The check comes afterwards, so
        // it also proves that the fever and the eight pieces outlast the wait, and a scene in
        // another state throws instead of being measured.
        host.Frames(120);
        if (!gm.isFeverTime || gm.makeFoods.Count != 8) throw new InvalidOperationException("the scene is not in the state the benchmark needs");
        return gm;
    }

    /// <summary>Keeps the fever and the guests going.</summary>
    public static void Hold(GameManager gm)
    {
        gm.isFeverTime = true;
        // Written back to 20 on each call, so the guests' time cannot add up to a timeout over a
        // long run of frames.
        foreach (var b in gm.uIOrderBoxes) b.fRemainTime = 20;
    }
}
