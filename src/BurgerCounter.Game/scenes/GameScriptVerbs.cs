/*
 * Adds the "bot" verb to a script runner, which lets a PlayBot play the running game and returns
 * the result and its taps as JSON.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Engine;

namespace BurgerCounter.Game;

/// <summary>The scripted-play verbs that know the game.</summary>
public static class GameScriptVerbs
{
    public static void Register(ScriptRunner runner)
    {
        runner.Add("bot", 1, "bot SECONDS-PER-TAP [MAX-SECONDS]", (r, a) =>
        {
            var pace = ScriptRunner.ParseNumber(a[0], "number of seconds");
            var limit = a.Length > 1 ? ScriptRunner.ParseNumber(a[1], "number of seconds") : 600;
            // Checked before the bot is built, so a script started in another scene gets a clear
            // message.
            if (GameObject.FindObjectOfType<GameManager>() == null) throw new DriverException("bot needs a play in progress (the Game scene)");
            var bot = new PlayBot(r.Driver, (float)pace);
            var won = bot.Play(limit);
            return new JsonObject { ["won"] = won, ["taps"] = bot.Taps };
        });
    }
}
