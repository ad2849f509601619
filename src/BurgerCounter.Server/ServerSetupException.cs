namespace BurgerCounter.Server;

/// <summary>The server cannot start as set up; the message says what to change.</summary>
public sealed class ServerSetupException(string message, Exception? inner = null) : Exception(message, inner);
