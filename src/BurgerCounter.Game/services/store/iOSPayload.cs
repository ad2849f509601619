namespace BurgerCounter.Game;

/// <summary>The App Store form of a receipt record; no step reads it.</summary>
[Serializable]
public sealed class iOSPayload
{
    public string Store = "";
    public string TransactionID = "";
    public string Payload = "";
}
