/*
 * Carries a call's outcome, whether success or failure, as a value whose properties are set once.
 * Ok and Fail build it through the constructor, and both text forms come from ToJsonString.
 */
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>The answer to every service call.</summary>
public sealed class BackendReply
{
    /// <summary>
    /// Nothing here checks that isSuccess agrees with statusCode; Ok and Fail keep the pair
    /// consistent.
    /// </summary>
    public BackendReply(bool isSuccess, string statusCode, string errorCode, string message, JsonNode? body)
    {
        IsSuccess = isSuccess;
        StatusCode = statusCode;
        ErrorCode = errorCode;
        Message = message;
        Body = body;
    }

    public bool IsSuccess { get; }

    /// <summary>HTTP-like status text: "200", "400", "401", "403", "404", "409", "410", "413", "429", "500", "503".</summary>
    public string StatusCode { get; }

    /// <summary>A short machine-readable reason; empty on success.</summary>
    public string ErrorCode { get; }

    public string Message { get; }

    /// <summary>
    /// Held by reference, so a change to the node shows in the reply.
    /// </summary>
    public JsonNode? Body { get; }

    public static BackendReply Ok(JsonNode? body = null) => new(true, "200", "", "Success", body);

    public static BackendReply Fail(string statusCode, string errorCode, string message, JsonNode? body = null) =>
        new(false, statusCode, errorCode, message, body);

    /// <summary>The reply as JSON text, for logs (bodies never hold tokens).</summary>
    public string ToJsonString()
    {
        // A JsonNode can have only one parent, so the body is cloned; adding Body itself would
        // make a second call throw.
        var o = new JsonObject
        {
            ["isSuccess"] = IsSuccess,
            ["statusCode"] = StatusCode,
            ["errorCode"] = ErrorCode,
            ["message"] = Message,
            ["body"] = Body?.DeepClone(),
        };
        return o.ToJsonString();
    }

    public override string ToString() => ToJsonString();
}
