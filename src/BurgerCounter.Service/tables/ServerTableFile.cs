namespace BurgerCounter.Service;

/// <summary>A published server table file: its id, the hash of its typed rows' JSON text, and that text.</summary>
public sealed record ServerTableFile(long FileId, string Hash, string TypedRows);
