using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>One call as a transport carries it: the operation's name, the session token and the parameters.</summary>
public sealed class BackendRequest(string operation, string? sessionToken, JsonObject? parameters = null)
{
    public string Operation { get; } = operation;

    public string? SessionToken { get; } = sessionToken;

    public JsonObject Parameters { get; } = parameters ?? new JsonObject();

    private static readonly string[] Credentials = ["guestId", "idToken", "refreshToken", "receipt", "pushToken"];

    /// <summary>For logs: the session token is left out and credential parameters are masked.</summary>
    public override string ToString()
    {
        var shown = (JsonObject)Parameters.DeepClone();
        foreach (var name in Credentials)
            if (shown[name] is not null) shown[name] = "***";
        return Operation + " " + shown.ToJsonString();
    }
}
