namespace BurgerCounter.Service.Accounts;

/// <summary>The signed-in account a call acts for.</summary>
internal sealed record Account(long Id, string InDate, string GamerId, string? Nickname, string? CountryCode, string SubscriptionType);
