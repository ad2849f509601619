using BurgerCounter.Game.Gameplay;

namespace BurgerCounter.Game.Dev;

/// <summary>
/// Plays a stage through the UI at a chosen pace: reads the most urgent order, taps the ingredient buttons to
/// build it, adds the drink, and taps the guest's box. For tests, benchmarks and scripted play.
/// </summary>
public sealed class PlayBot
{
    private readonly UiDriver driver;
    private readonly float secondsPerTap;
    private UIOrderBox? target;

    public PlayBot(UiDriver driver, float secondsPerTap)
    {
        this.driver = driver;
        this.secondsPerTap = Math.Max(driver.Host.FrameStep, secondsPerTap);
    }

    public int Taps { get; private set; }

    // Made once: the bot names a path on every tap of a play and allocates nothing for it.
    private static readonly string[] FoodButtons = Enumerable.Range(0, 10).Select(f => $"{GameScene.SceneName}/Canvas/Buttons/btFood{f}").ToArray();
    private static readonly string[] BoxPaths = Enumerable.Range(0, 8).Select(s => $"{GameScene.SceneName}/Canvas/Orders/OrderBox{s}").ToArray();

    public static string FoodButton(int food) => (uint)food < FoodButtons.Length ? FoodButtons[food] : $"{GameScene.SceneName}/Canvas/Buttons/btFood{food}";
    public static string BoxPath(int slot) => (uint)slot < BoxPaths.Length ? BoxPaths[slot] : $"{GameScene.SceneName}/Canvas/Orders/OrderBox{slot}";
    public const string TrashPath = GameScene.SceneName + "/Canvas/btTrash";

    /// <summary>Plays until the play ends; true for a win, false for a loss, null for a time-attack score or a timeout
    /// of game time. Real time bounds the play too, as the driver bounds its waits.</summary>
    public bool? Play(double timeoutSeconds = 600)
    {
        double waited = 0;
        bool started = false;
        var bound = driver.RealBoundFor(timeoutSeconds);
        while (waited < timeoutSeconds)
        {
            if (bound.Exceeded)
                throw new DriverException($"gave up playing the stage after {bound.Elapsed.TotalSeconds:0} s of real time ({waited:0} s of game time)");
            var gm = GameObject.FindObjectOfType<GameManager>();
            if (gm == null || gm.isGameEnd)
            {
                if (started && gm != null) return gm.lastResultWon;
                if (gm == null && started) return null;
                Step(driver.Host.FrameStep, ref waited);
                continue;
            }
            started = true;
            var action = NextTap(gm);
            if (action != null)
            {
                try { driver.Tap(action); Taps++; }
                catch (DriverException) { }
            }
            Step(secondsPerTap, ref waited);
        }
        return null;
    }

    private void Step(double seconds, ref double waited)
    {
        driver.Wait(seconds);
        waited += Math.Max(seconds, driver.Host.FrameStep);
    }

    /// <summary>The path to tap next, or nothing while no guest waits.</summary>
    public string? NextTap(GameManager gm)
    {
        // A first-play lesson takes only the tap it points at; a bot that taps correctly follows it.
        if (GameTutorial.Running is { } lesson) return lesson.TargetPath;
        if (target == null || target.requestFoods.Count == 0 || !target.gameObject.activeInHierarchy)
            target = MostUrgent(gm);
        if (target == null) return null;
        var want = target.requestFoods;
        var have = gm.makeFoods;
        bool prefix = have.Count <= want.Count;
        for (int i = 0; prefix && i < have.Count; i++) prefix = have[i] == want[i];
        if (!prefix) return TrashPath;
        if (have.Count < want.Count) return FoodButton(want[have.Count]);
        if (target.isCoke && !gm.isCoke) return FoodButton(8);
        return BoxPath(target.guestIndex);
    }

    // The first box of the least time left, as a stable sort would give; a loop, so that a turn allocates nothing.
    private static UIOrderBox? MostUrgent(GameManager gm)
    {
        UIOrderBox? best = null;
        foreach (var b in gm.uIOrderBoxes)
            if (b.gameObject.activeInHierarchy && b.requestFoods.Count > 0 && (best == null || b.fRemainTime < best.fRemainTime)) best = b;
        return best;
    }
}
