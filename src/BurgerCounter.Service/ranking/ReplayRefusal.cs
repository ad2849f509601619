using System.Text.Json.Nodes;
using BurgerCounter.Rules;
using BurgerCounter.Service.Protocol;

namespace BurgerCounter.Service.Ranking;

/// <summary>The faults of a rank score write that the replays do not bear out: each has its own error code, and each is counted for the operator.</summary>
internal static class ReplayRefusal
{
    public const string RefusedCode = "ReplayRefused";
    public const string RequiredCode = "ReplayRequired";

    public static ServiceFault Refused(ReplayProblem problem, string message) =>
        new("422", RefusedCode, message, new JsonObject { ["problem"] = problem.ToString() });

    public static ServiceFault Required(string board) =>
        new("403", RequiredCode, $"A score on {board} is taken only with the replay it rests on.", new JsonObject { ["problem"] = "Missing" });

    public static bool IsRefusal(ServiceFault f) => f.ErrorCode is RefusedCode or RequiredCode;

    public static string ProblemOf(ServiceFault f) => f.Body?["problem"]?.GetValue<string>() ?? f.ErrorCode;
}
