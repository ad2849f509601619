/*
 * Adds the game's own commands to a script runner. Register hands the runner one handler per verb,
 * and each handler answers with a JsonObject or throws DriverException when the request cannot be
 * met. PlayerState backs both the state verb and the runner's State hook. The handlers keep
 * nothing between calls: they read and change the game through its singletons and statics, so a
 * moved clock or an overridden store setting outlasts the verb that made it.
 */
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Dev;

/// <summary>The scripted-play verbs that know the game.</summary>
public static class GameScriptVerbs
{
    /// <summary>The player's account and saved records, as the tables would store them.</summary>
    public static JsonObject PlayerState()
    {
        var user = UserManager.Ins;
        var state = new JsonObject
        {
            ["nickname"] = user.userNickName,
            ["inDate"] = user.userIndate,
            ["scene"] = SceneManager.GetActiveScene().name,
            ["now"] = PlayerDates.Write(user.nowTime),
        };
        // Keyed by enum name, so a new EGameData value shows up here without an edit, provided
        // LiveRecord can return a record for it.
        foreach (EGameData t in Enum.GetValues<EGameData>()) state[t.ToString()] = BackendManager.LiveRecord(t).FormatJsonData();
        return state;
    }

    /// <summary>
    /// Handlers registered with a count of 1 read a[0] without checking the length and rely on the
    /// runner for that; optional arguments are tested through a.Length.
    /// </summary>
    public static void Register(ScriptRunner runner)
    {
        runner.Add("state", 0, "state", (r, a) => new JsonObject { ["state"] = PlayerState() });
        // Assigned as a method, not as a result, so each call builds the state afresh.
        runner.State = PlayerState;
        runner.Add("clock", 1, "clock +MINUTES", (r, a) =>
        {
            // "+30" and "30" both mean 30; a minus sign is kept, so "-5" moves the clock back.
            var text = a[0].TrimStart('+');
            // The invariant culture makes "1.5" one and a half minutes whatever the machine's
            // locale.
            if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var minutes))
                throw new DriverException($"'{a[0]}' is not a number of minutes (write +30)");
            // Offsets add up: "clock +30" run twice puts the clock an hour ahead.
            DeviceClock.Offset += TimeSpan.FromMinutes(minutes);
            return new JsonObject { ["now"] = PlayerDates.Write(UserManager.Ins.nowTime) };
        });
        runner.Add("ranks", 1, "ranks TITLE", (r, a) =>
        {
            var backend = BackendManager.Ins;
            // Three states: null while no answer has come, then true or false as reported by
            // OnRankData.
            bool? answer = null;
            // Subscribed before the request, so an answer raised during GetRankData itself is not
            // missed. The using ends the subscription on every way out, the throws included.
            using var sub = backend.OnRankData.Subscribe(ok => answer = ok);
            backend.GetRankData();
            if (!r.Driver.WaitUntil(() => answer.HasValue, 20)) throw new DriverException("the leaderboards did not arrive within 20 seconds");
            if (answer == false) throw new DriverException("the leaderboards could not be read");
            if (!backend.rankLists.TryGetValue(a[0], out var list)) throw new DriverException($"there is no leaderboard titled '{a[0]}'");
            var rows = new JsonArray();
            foreach (var item in list) rows.Add(new JsonObject { ["rank"] = item.rank, ["nickname"] = item.nickname, ["score"] = item.score });
            return new JsonObject { ["board"] = a[0], ["rows"] = rows };
        });
        runner.Add("store", 1, "store none|fail|refuse|init|KR|EN", (r, a) =>
        {
            var word = a[0];
            var settings = BackendManager.Ins.Settings;
            var store = PurchasingManager.Ins.Store;
            // One argument serves two settings: KR and EN choose the currency, and anything else
            // must be one of the failure modes.
            if (word.Equals("KR", StringComparison.OrdinalIgnoreCase) || word.Equals("EN", StringComparison.OrdinalIgnoreCase))
            {
                // The setting is written even when there is no store object; a store that already
                // exists is changed as well, so both agree.
                settings.Override(LocalStore.CurrencySetting, word.ToUpperInvariant());
                if (store != null) store.Korean = word.Equals("KR", StringComparison.OrdinalIgnoreCase);
            }
            else if (LocalStore.FailureModes.Contains(word.ToLowerInvariant()))
            {
                settings.Override(LocalStore.FailureSetting, word.ToLowerInvariant());
                if (store != null) store.FailureMode = word.ToLowerInvariant();
            }
            else throw new DriverException($"store knows {string.Join(", ", LocalStore.FailureModes)}, KR and EN, not '{word}'");
            // The live store's values win; the settings answer only while no store exists.
            return new JsonObject
            {
                ["failure"] = store?.FailureMode ?? settings.Get(LocalStore.FailureSetting, "none"),
                ["currency"] = store != null ? (store.Korean ? "KR" : "EN") : settings.Get(LocalStore.CurrencySetting, ""),
                ["backup"] = PurchasingManager.Ins.backupPurchaseData.Count,
            };
        });
        runner.Add("tutorial", 0, "tutorial [tap]", (r, a) =>
        {
            var lesson = GameTutorial.Running;
            // Without an argument the verb only reports the lesson and taps nothing.
            if (a.Length > 0)
            {
                if (!a[0].Equals("tap", StringComparison.OrdinalIgnoreCase)) throw new DriverException($"tutorial knows tap, not '{a[0]}'");
                if (lesson == null) throw new DriverException("no first-play lesson is pointing anywhere");
                // A tap where the hand's fingertip is, as a player would tap.
                var step = lesson.StepIndex;
                r.Driver.TapAt(lesson.PointedAt);
                // Read again because the tap may have ended the lesson. No lesson, or a different
                // step index, counts as success; the same step means the tap was not taken.
                var after = GameTutorial.Running;
                if (after != null && after.StepIndex == step) throw new DriverException($"the tap at the hand did not take the step ({after.WhyText})");
            }
            // Taken after any tap, so the answer describes the step the player now faces; with no
            // lesson the other fields are null.
            var now = GameTutorial.Running;
            return new JsonObject
            {
                ["running"] = now != null,
                ["lesson"] = now?.Current?.kind.ToString(),
                ["text"] = now?.Current?.text,
                ["target"] = now?.TargetPath,
            };
        });
        runner.Add("bot", 1, "bot SECONDS-PER-TAP [MAX-SECONDS]", (r, a) =>
        {
            // PlayBot raises a pace shorter than one frame to the length of a frame, so 0 means a
            // tap per frame at most.
            var pace = ScriptRunner.ParseNumber(a[0], "number of seconds");
            var limit = a.Length > 1 ? ScriptRunner.ParseNumber(a[1], "number of seconds") : 600;
            if (GameObject.FindObjectOfType<GameManager>() == null) throw new DriverException("bot needs a play in progress (the Game scene)");
            var bot = new PlayBot(r.Driver, (float)pace);
            // Null when the play ended without a win or loss or ran out of game time, so "won" has
            // three possible values in the answer.
            var won = bot.Play(limit);
            return new JsonObject { ["won"] = won, ["taps"] = bot.Taps };
        });
    }
}
