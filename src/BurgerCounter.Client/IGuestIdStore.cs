namespace BurgerCounter.Client;

/// <summary>Where the device keeps its guest id, the credential of a guest account.</summary>
public interface IGuestIdStore
{
    string? Load();
    void Save(string guestId);
    void Delete();
}
