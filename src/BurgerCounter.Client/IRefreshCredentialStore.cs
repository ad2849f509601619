namespace BurgerCounter.Client;

/// <summary>
/// Where the device keeps the refresh credential of a federated (Google, Apple) account: the service gives one
/// with each federated sign-in and link, and the client renews an ended session with it, since the provider's
/// ID token lasts an hour only.
/// </summary>
public interface IRefreshCredentialStore
{
    string? Load();

    void Save(string credential);

    void Delete();
}
