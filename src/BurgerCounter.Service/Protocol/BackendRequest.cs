using System.Text.Json.Nodes;

namespace BurgerCounter.Service;

/// <summary>One call as a transport carries it: the operation's name, the session token and the parameters.</summary>
public sealed class BackendRequest(string operation, string? sessionToken, JsonObject? parameters = null)
{
    public string Operation { get; } = operation;

    public string? SessionToken { get; } = sessionToken;

    public JsonObject Parameters { get; } = parameters ?? new JsonObject();

    // The token is left out on purpose: requests may be logged.
    public override string ToString() => Operation + " " + Parameters.ToJsonString();
}
