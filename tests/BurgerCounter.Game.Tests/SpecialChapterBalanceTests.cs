using BurgerCounter.Engine;
using Xunit.Abstractions;

namespace BurgerCounter.Game.Tests;

/// <summary>
/// The special chapters played by the bot at the stat levels of the map stage each chapter follows: every stage
/// is won at a hurried pace, and the first stage of a chapter is won at the slowest pace that still wins its last.
/// With BC_SPECIAL_CURVE=1 it also measures the slowest winning pace of every stage (the chapter's curve).
/// </summary>
public class SpecialChapterBalanceTests : GameplayTest
{
    private readonly ITestOutputHelper output;

    public SpecialChapterBalanceTests(ITestOutputHelper output)
    {
        this.output = output;
        // Coarser frames halve the cost of a play; every pace below is a whole number of frames.
        Host.FrameStep = 1f / 20;
        // A result that opens before the next play must not leave its advertisement over the counter.
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
    }

    /// <summary>Seconds per tap, fastest first: the bot's paces from a hurried player to a relaxed one.</summary>
    private static readonly float[] Paces = { 0.4f, 0.45f, 0.5f, 0.55f, 0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.1f, 1.2f };

    /// <summary>The levels of the stat types 1 to 10 that a plain player holds at the map stage a chapter follows (the median of the
    /// balance tool's casual campaigns there, the time stat included).</summary>
    private static readonly Dictionary<string, int[]> ChapterLevels = new()
    {
        ["A"] = new[] { 3, 4, 3, 0, 0, 0, 0, 1, 1, 0 },
        ["B"] = new[] { 7, 5, 5, 4, 3, 0, 0, 1, 1, 1 },
        ["C"] = new[] { 10, 7, 6, 6, 5, 4, 0, 2, 1, 3 },
        ["D"] = new[] { 14, 9, 8, 8, 6, 5, 5, 2, 1, 8 },
    };

    private bool Wins(SpecialStageData stage, float pace)
    {
        var user = UserManager.Ins;
        user.playStage = -1;
        user.specialStageData = stage;
        user.useItemIDs = new List<int>();
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Frames(2);
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5), "the play did not start");
        return new PlayBot(Driver, pace).Play(300) == true;
    }

    /// <summary>The slowest pace of the ladder at which the bot wins, or 0 when it wins at none.</summary>
    private float SlowestWinningPace(SpecialStageData stage)
    {
        int lo = 0, hi = Paces.Length - 1, best = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Wins(stage, Paces[mid])) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best < 0 ? 0 : Paces[best];
    }

    private static string Name(SpecialStageData s) =>
        $"{s.Chapter}{s.Stage} {(EGameType)s.GameType} {s.GameTypeValue0}/{s.GameTypeValue1} order {s.MaxFoodCount}";

    [Theory]
    [InlineData("A")]
    [InlineData("B")]
    [InlineData("C")]
    [InlineData("D")]
    public void Every_stage_is_won_and_the_first_is_not_harder_than_the_last(string chapter)
    {
        var user = UserManager.Ins;
        user.statInfo.statLevels = ChapterLevels[chapter].Select((l, i) => (key: DKey.Of(i + 1), l)).Where(x => x.l > 0).ToDictionary(x => x.key, x => x.l);
        var stages = JsonManager.Ins.GetJson<SpecialStageData>().Where(s => s.Chapter == chapter).ToList();
        Assert.True(stages.Count >= 2);
        Assert.All(stages, s => Assert.True(s.NeedFood <= 2 || user.statInfo.GetLevel(s.NeedFood) > 0, $"{Name(s)} needs an ingredient the chapter's player has not unlocked"));
        foreach (var s in stages) Assert.True(Wins(s, Paces[0]), $"{Name(s)} is not won even at {Paces[0]} s a tap");

        float last = SlowestWinningPace(stages[^1]);
        output.WriteLine($"{Name(stages[^1])}: won up to {last:0.00} s a tap");
        Assert.True(Wins(stages[0], last), $"chapter {chapter} starts harder than it ends: {Name(stages[0])} is lost at {last:0.00} s a tap, which wins {Name(stages[^1])}");
        if (Environment.GetEnvironmentVariable("BC_SPECIAL_CURVE") != "1") return;
        foreach (var s in stages.SkipLast(1)) output.WriteLine($"{Name(s)}: won up to {SlowestWinningPace(s):0.00} s a tap");
    }
}
