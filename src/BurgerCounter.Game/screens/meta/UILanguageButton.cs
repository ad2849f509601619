namespace BurgerCounter.Game.Screens.Meta;

/// <summary>A language choice of the settings.</summary>
[Serializable]
public sealed class UILanguageButton
{
    public ELanguage eLanguage;
    public Button? btLanguage;
}
