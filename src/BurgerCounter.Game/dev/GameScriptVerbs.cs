using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Gameplay;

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
        foreach (EGameData t in Enum.GetValues<EGameData>()) state[t.ToString()] = BackendManager.LiveRecord(t).FormatJsonData();
        return state;
    }

    public static void Register(ScriptRunner runner)
    {
        runner.Add("state", 0, "state", (r, a) => new JsonObject { ["state"] = PlayerState() });
        runner.State = PlayerState;
        runner.Add("clock", 1, "clock +MINUTES", (r, a) =>
        {
            var text = a[0].TrimStart('+');
            if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var minutes))
                throw new DriverException($"'{a[0]}' is not a number of minutes (write +30)");
            DeviceClock.Offset += TimeSpan.FromMinutes(minutes);
            return new JsonObject { ["now"] = PlayerDates.Write(UserManager.Ins.nowTime) };
        });
        runner.Add("bot", 1, "bot SECONDS-PER-TAP [MAX-SECONDS]", (r, a) =>
        {
            var pace = ScriptRunner.ParseNumber(a[0], "number of seconds");
            var limit = a.Length > 1 ? ScriptRunner.ParseNumber(a[1], "number of seconds") : 600;
            if (GameObject.FindObjectOfType<GameManager>() == null) throw new DriverException("bot needs a play in progress (the Game scene)");
            var bot = new PlayBot(r.Driver, (float)pace);
            var won = bot.Play(limit);
            return new JsonObject { ["won"] = won, ["taps"] = bot.Taps };
        });
    }
}
