/*
 * Plays the guided lessons by taps and keys and checks what they allow, what they refuse and what
 * they record. A running lesson holds Time.timeScale at 0 and moves through its steps as the
 * pointed controls are used; ending or skipping it sets the scale back to 1 and marks its flag in
 * the user's info. A marked flag keeps that lesson from starting again, so tests set or read these
 * flags to choose which lesson is due. Sign-in comes before the play, since the flags belong to
 * the account.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>The first-play lessons, played through the UI against the embedded service.</summary>
public class TutorialTests : GameplayTest
{
    /// <summary>
    /// Lessons are switched on here, before a test loads its scene; with skipLessons left true, no
    /// lesson would run.
    /// </summary>
    public TutorialTests() : base(withBackend: true) => RunState.Current.skipLessons = false;

    private static BackendManager Backend => BackendManager.Ins;
    private static UserManager User => UserManager.Ins;
    private static string S(int id) => JsonManager.Ins.GetString(id);

    private static JsonObject StoredUserInfo() => StoredPlayerRow("UserInfo");

    /// <summary>
    /// A lesson does not start in the same frame as the play, so this waits up to 10 seconds for
    /// one. The extra frame lets it lay out its first step before its texts and pointer are read.
    /// </summary>
    private GameTutorial WaitForLesson()
    {
        Assert.True(Driver.WaitUntil(() => GameTutorial.Running != null, 10, "the lesson"), "no lesson started");
        Host.Frames(1);
        return GameTutorial.Running!;
    }

    private Vector2 Centre(string path) => Driver.Find(path).transform.WorldRect.center;

    /// <summary>Taps where the hand points and checks that the lesson moved on.</summary>
    private void TapPointed(GameTutorial t)
    {
        // The index and kind are read before the tap because the tap changes them. A good tap
        // moves exactly one step on, or ends the lesson when it was the last step.
        int before = t.StepIndex;
        var kind = t.Current!.kind;
        Driver.TapAt(t.PointedAt);
        Assert.True(!t.IsRunning || t.StepIndex == before + 1, $"the tap at the hand did not take the {kind} step: {t.WhyText}");
    }

    [Fact]
    public void Stage_one_points_at_each_step_with_the_play_stopped_refuses_other_taps_with_a_reason_and_hands_the_play_back()
    {
        SignInAndLoad();
        Assert.False(User.userInfo.HasSeen(TutorialFlags.Basics));
        var gm = Play();
        var t = WaitForLesson();
        // Single also proves that just one guest has an order when the lesson begins.
        var box = gm.uIOrderBoxes.Single(b => b.requestFoods.Count > 0);
        Assert.True(box.isCoke, "the lesson's guest orders a drink");
        var kinds = t.Steps.Select(s => s.kind).ToList();
        var expected = new List<GameTutorial.StepKind> { GameTutorial.StepKind.Order, GameTutorial.StepKind.Bun };
        // The order counts both buns, which have steps of their own, so two are taken off. An
        // order of 1, 2, 2, 2, 1 would give three Food steps.
        expected.AddRange(Enumerable.Repeat(GameTutorial.StepKind.Food, box.requestFoods.Count - 2));
        expected.AddRange(new[] { GameTutorial.StepKind.TopBun, GameTutorial.StepKind.Drink, GameTutorial.StepKind.Serve, GameTutorial.StepKind.Trash });
        Assert.Equal(expected, kinds);
        Assert.Equal(S(6700), t.txBody!.text);

        // The clock, the guest's patience and the next guests stand still while the lesson points.
        Assert.Equal(0f, Time.timeScale);
        var clock = gm.txTime!.text;
        var patience = box.fRemainTime;
        // Six seconds are enough to show a clock or a patience that still runs.
        Driver.Wait(6);
        Assert.Equal(clock, gm.txTime.text);
        Assert.Equal(patience, box.fRemainTime);
        Assert.Single(gm.uIOrderBoxes, b => b.requestFoods.Count > 0);

        // A tap beside the pointed place does nothing in the play and says why.
        Driver.TapAt(Centre(PlayBot.FoodButton(1)));
        Assert.Equal(S(6715), t.WhyText);
        Assert.Empty(gm.makeFoods);
        TapPointed(t);
        Assert.Equal("", t.WhyText);
        Assert.Equal(GameTutorial.StepKind.Bun, t.Current!.kind);

        // In the bun step a wrong food is refused with a text naming the tapped food first and the
        // wanted one second.
        Driver.TapAt(Centre(PlayBot.FoodButton(2)));
        Assert.Equal(string.Format(S(6711), GameTutorial.FoodName(2), GameTutorial.FoodName(1)), t.WhyText);
        // A key takes the same path as a tap: refused, with the same reason.
        Driver.Key("1");
        Assert.Empty(gm.makeFoods);
        // Serving too early is refused as well, with a reason that depends on the step: 6712 here
        // while the bun is missing, 6716 later when only the drink is.
        Driver.TapAt(Centre(PlayBot.BoxPath(box.guestIndex)));
        Assert.Equal(S(6712), t.WhyText);
        TapPointed(t);
        Assert.Equal(new List<int> { 1 }, gm.makeFoods);

        while (t.Current!.kind != GameTutorial.StepKind.Drink) TapPointed(t);
        // The burger now matches the order to the top bun, yet serving must still be refused until
        // the drink is taken.
        Assert.Equal(box.requestFoods, gm.makeFoods);
        Driver.TapAt(Centre(PlayBot.BoxPath(box.guestIndex)));
        Assert.Equal(S(6716), t.WhyText);
        Assert.Equal(0, gm.successGuest);
        // The right key is taken like the right tap.
        Driver.Key("c");
        Assert.True(gm.isCoke);
        Assert.Equal(GameTutorial.StepKind.Serve, t.Current!.kind);
        TapPointed(t);
        Assert.Equal(1, gm.successGuest);
        Assert.Equal(GameTutorial.StepKind.Trash, t.Current!.kind);
        TapPointed(t);

        Assert.Null(GameTutorial.Running);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(User.userInfo.HasSeen(TutorialFlags.Basics));
        // The closing popup belongs to a lesson played to its end; the skip test checks that it
        // stays away there.
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxNotifiObjects>());
        AnswerQueuedCalls();
        // The flag is saved through the call queue, so the stored row is read only after the queue
        // is answered. With only the basics seen, the stored value is 1.
        Assert.Equal("1", StoredUserInfo()["tutorial"]!.ToString());
        // The play goes on from where it stopped.
        var left = gm.currentTime;
        Driver.Wait(2.5);
        Assert.True(gm.currentTime < left, "the clock runs again");
        Assert.False(gm.isGameEnd);
    }

    [Fact]
    public void A_bot_that_taps_what_is_pointed_at_wins_stage_one_and_the_same_account_on_a_new_install_sees_no_lesson()
    {
        SignInAndLoad();
        Play();
        var bot = new PlayBot(Driver, 0.25f);
        // The lesson stops the clock, so the bot can win only by carrying out each step it is
        // shown.
        Assert.True(bot.Play(120));
        Assert.True(User.userInfo.HasSeen(TutorialFlags.Basics));
        // Stage 2's combo step stops the bot's play too, and the bot taps the pointed gauge and goes on to win.
        Play(null, 2);
        Assert.True(new PlayBot(Driver, 0.25f).Play(120));
        Assert.True(User.userInfo.HasSeen(TutorialFlags.Combo));
        AnswerQueuedCalls();

        // A new engine on the same account: the local preferences are gone, the record comes from the service.
        Restart();
        // The constructor set this before the restart. It is set again so that a missing lesson
        // can only be due to the account's record.
        RunState.Current.skipLessons = false;
        SignInAndLoad();
        Assert.True(User.userInfo.HasSeen(TutorialFlags.Basics));
        var gm = Play();
        Assert.Equal(TutorialFlags.None, GameObject.FindObjectOfType<GameTutorial>()!.Pending);
        // The basics lesson needs a guest with an order, so the test waits for one and a second
        // longer. Checked earlier, the absence of a lesson would prove nothing.
        Assert.True(Driver.WaitUntil(() => gm.uIOrderBoxes.Any(b => b.requestFoods.Count > 0), 8, "a guest"));
        Driver.Wait(1);
        Assert.Null(GameTutorial.Running);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void From_stage_two_the_first_serve_teaches_the_combo_and_the_first_fever_teaches_fever_once_each()
    {
        SignInAndLoad();
        // Without this the basics lesson would come first and stop the play before the combo step
        // could be reached.
        User.userInfo.MarkSeen(TutorialFlags.Basics);
        var gm = Play(Row(2, 120, 100000, need: 2, stage: 2), 2);
        HoldGuests();
        // Seats a guest, builds the very same foods and serves them. The frame at the end gives a
        // lesson set off by the serve time to start, since callers look at Running right after.
        void ServeOne()
        {
            Seat(1, false, 1, 2, 2, 2, 1);
            Build(1, 2, 2, 2, 1);
            Serve(1);
            Host.Frames(1);
        }

        ServeOne();
        var t = GameTutorial.Running;
        Assert.NotNull(t);
        Assert.Equal(GameTutorial.StepKind.Combo, t!.Current!.kind);
        Assert.Equal(0f, Time.timeScale);
        Driver.TapAt(Centre(PlayBot.FoodButton(1)));
        Assert.Equal(S(6710), t.WhyText);
        // The bot finds the pointed gauge by its path, as it finds every control.
        Driver.Tap(t.TargetPath!);
        Assert.Null(GameTutorial.Running);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(User.userInfo.HasSeen(TutorialFlags.Combo));

        // The combo lesson came with serve one. Serves two to four bring no lesson, and the fifth
        // starts the fever and its own step.
        for (int i = 0; i < 3; i++) ServeOne();
        Assert.Null(GameTutorial.Running);
        ServeOne();
        Assert.True(gm.isFeverTime);
        t = GameTutorial.Running;
        Assert.Equal(GameTutorial.StepKind.Fever, t!.Current!.kind);
        TapPointed(t);
        Assert.Null(GameTutorial.Running);
        Assert.True(User.userInfo.HasSeen(TutorialFlags.Fever));

        // Once seen, a later play of stage 2 has nothing left to teach.
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Frames(2);
        Assert.Equal(TutorialFlags.None, GameObject.FindObjectOfType<GameTutorial>()!.Pending);
    }

    [Fact]
    public void A_pause_in_the_lesson_keeps_the_play_stopped_and_skip_counts_the_lesson_as_seen()
    {
        SignInAndLoad();
        var gm = Play();
        var t = WaitForLesson();
        // The pause popup opens on top of the lesson. Closing it would normally let time run
        // again, but the lesson must keep the scale at 0.
        Driver.Key("esc");
        var pause = PopupBox.Ins.Top<PopupBoxPause>();
        Assert.NotNull(pause);
        pause!.OnClickClose();
        Host.Frames(2);
        Assert.True(t.IsRunning);
        Assert.Equal(0f, Time.timeScale);

        Driver.Tap(UiDriver.PathOf(t.btSkip!.gameObject));
        Assert.Null(GameTutorial.Running);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(User.userInfo.HasSeen(TutorialFlags.Basics));
        // Skipping leaves no food on the burger: the lesson's steps are dropped, not carried out
        // for the player.
        Assert.Empty(gm.makeFoods);
        Assert.Null(PopupBox.Ins.Top<PopupBoxNotifiObjects>());
    }
}
