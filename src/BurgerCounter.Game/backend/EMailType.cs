namespace BurgerCounter.Game.Backend;

/// <summary>The mailbox screen's tabs.</summary>
public enum EMailType { Admin = 0, Rank = 1 }
