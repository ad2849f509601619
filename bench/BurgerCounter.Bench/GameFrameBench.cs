/*
 * Measures the game scene in two ways, each on hosts from NewHost with a play begun by StartPlay.
 * The first part drives the play by taps into a fixed busy state, checks that state, and times
 * batches of frames against plain rectangles and timers sized from the scene's own counts. The
 * second part lets the bot play whole games on fresh hosts and reports the median wall time.
 * Content must be loaded before the scene, because StartPlay replaces a table that NewHost has
 * already filled.
 */
using System.Diagnostics;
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

/// <summary>
/// The Game scene's frame (three seated guests, a burger of eight pieces, fever running) against a bare loop
/// that makes the same number of draw calls and counts down the same number of timers; and how much faster
/// than real time a whole 60-second play simulates headless at a fixed step of 1/60 s.
/// </summary>
public static class GameFrameBench
{
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.Renderer.Keep = false;
        Log.ConsoleEnabled = false;
        GameBoot.Register(host.Context);
        JsonManager.Ins.LoadJson();
        // Tables read from the data folder replace those of the same name set by LoadJson;
        // StringJson is left as LoadJson made it.
        foreach (var (name, rows) in ContentTables.ReadAll(Path.Combine(AppContext.BaseDirectory, "data")).Where(t => t.Key != "StringJson"))
            JsonManager.Ins.SetTable(name, rows);
        SeededGameRandom.SeedForNextPlay = 42;
        return host;
    }

    private static GameManager StartPlay(HeadlessHost host, UiDriver driver, int seconds)
    {
        var rows = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "tables", "StageData.json")))!;
        // The row goes in front of the file's own rows, so a search that takes the first match for
        // stage 1 meets it first. Only the table in memory changes, not the file.
        rows.Insert(0, new JsonObject { ["Stage"] = 1, ["GameType"] = 2, ["GameTypeValue0"] = seconds, ["GameTypeValue1"] = 1_000_000, ["MaxFoodCount"] = 6, ["NeedFood"] = 7 });
        JsonManager.Ins.SetTable("StageData", rows);
        for (int t = 2; t <= 7; t++) UserManager.Ins.statInfo.statLevels[DKey.Of(t)] = 1;
        UserManager.Ins.playStage = 1;
        SceneManager.LoadScene(GameScene.SceneName);
        host.Frames(2);
        // The manager is looked up only after the scene has had two frames, and the wait then
        // holds the caller back until the play has left its ended state.
        var gm = GameObject.FindObjectOfType<GameManager>()!;
        driver.WaitUntil(() => !gm.isGameEnd, 5);
        return gm;
    }

    public static void Run()
    {
        Harness.Header("Game scene frame: three guests, an eight-piece burger, fever");
        using (var host = NewHost())
        {
            var driver = new UiDriver(host);
            var gm = StartPlay(host, driver, 600);
            gm.lastGuest = 0;
            // Serves five orders in a row through the first box to bring on the fever. The order
            // is written by hand before the taps, so the burger 1, 2, 1 matches it whatever the
            // guest had asked for, and stopping the box's routines keeps them from interfering.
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
            // Seven different pieces and a second 1 make eight. The check below wants exactly
            // eight, so a piece left on the tray from the served orders would also make it throw.
            foreach (var f in new[] { 1, 2, 3, 4, 5, 6, 7, 1 }) driver.Tap(PlayBot.FoodButton(f));
            host.Frames(2);
            if (!gm.isFeverTime || gm.makeFoods.Count != 8) throw new InvalidOperationException("the scene is not in the state the benchmark needs");

            const int frames = 120;
            void GameFrames()
            {
                for (int i = 0; i < frames; i++) host.Step(1f / 60f);
                // Keep the fever and the guests going for the next round.
                gm.isFeverTime = true;
                // A batch moves the clock on by 120 / 60 = 2 s, so the remaining time is put back
                // to 20 after each one.
                foreach (var b in gm.uIOrderBoxes) b.fRemainTime = 20;
            }
            // One batch runs before the counts are read, so the bare loop is sized from the scene
            // as it will be measured.
            GameFrames();
            int draws = host.Renderer.CommandCount;
            int routines = host.Context.RunningRoutines;
            var bare = new RecordingRenderer { Keep = false };
            var timers = new double[Math.Max(1, routines)];
            void BareFrames()
            {
                for (int f = 0; f < frames; f++)
                {
                    bare.BeginFrame();
                    for (int i = 0; i < draws; i++) bare.FillRect(new Rect(i % 540, i % 960, 20, 20), Color.white);
                    // All timers start at zero and so run in step, reloading about every sixth
                    // frame (0.1 s at 1/60 s).
                    for (int i = 0; i < timers.Length; i++) { timers[i] -= 1.0 / 60; if (timers[i] <= 0) timers[i] += 0.1; }
                    bare.EndFrame();
                }
            }
            var (s, b, ratio) = Harness.Compare("Game scene frame", GameFrames, BareFrames, rounds: 9, unit: $"{frames} frames");
            Console.WriteLine($"  per frame: {Harness.Format(s / frames)} against {Harness.Format(b / frames)} ({ratio:0.0}x); {draws} draw calls, {routines} routines");
        }

        Harness.Header("A whole 60-second play, simulated headless at 1/60 s steps by the bot");
        var runs = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            using var host = NewHost();
            // A simulation draws nothing; the layout, routines and UI events all still run.
            host.Context.RenderEnabled = false;
            var driver = new UiDriver(host);
            // Host creation and scene loading stay outside the stopwatch, so the time covers the
            // bot's play alone.
            StartPlay(host, driver, 60);
            var sw = Stopwatch.StartNew();
            var bot = new PlayBot(driver, 0.3f);
            bot.Play(120);
            sw.Stop();
            runs.Add(sw.Elapsed.TotalSeconds);
        }
        double wall = Harness.Median(runs.Select(x => x).ToList());
        // The simulated length is a fixed 62.1 s, not read from the clock: a median of 0.5 s would
        // print 124 x real time.
        Console.WriteLine($"  60 s of play (plus the end) in {wall:0.000} s of wall time: {62.1 / wall:0} x real time");
    }
}
