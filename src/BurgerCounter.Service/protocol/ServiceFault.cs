using System.Text.Json.Nodes;

namespace BurgerCounter.Service.Protocol;

/// <summary>A refusal raised inside an operation and turned into a failed reply by the facade.</summary>
internal sealed class ServiceFault(string statusCode, string errorCode, string message, JsonNode? body = null) : Exception(message)
{
    public string StatusCode { get; } = statusCode;
    public string ErrorCode { get; } = errorCode;

    /// <summary>What the caller needs to act on the refusal (a version conflict names the rows); mostly none.</summary>
    public JsonNode? Body { get; } = body;

    public static ServiceFault BadParameter(string message) => new("400", "BadParameter", message);
    public static ServiceFault Unauthorized(string code, string message) => new("401", code, message);
    public static ServiceFault Forbidden(string code, string message) => new("403", code, message);
    public static ServiceFault NotFound(string code, string message) => new("404", code, message);
    public static ServiceFault Conflict(string code, string message) => new("409", code, message);
    public static ServiceFault Gone(string code, string message) => new("410", code, message);
    public static ServiceFault TooLarge(string code, string message) => new("413", code, message);
}
