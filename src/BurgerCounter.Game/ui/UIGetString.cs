/*
 * When it starts, looks ID up through JsonManager and writes the string into the Text on the same
 * object; an ID still at -1, or no Text there, is logged instead.
 */
namespace BurgerCounter.Game.UI;

/// <summary>Labels its text with a localised string when it starts.</summary>
public sealed class UIGetString : Component
{
    public int ID = -1;

    protected override void Start()
    {
        if (ID == -1)
        {
            Log.Error(string.Format("UI String ID None({0}, parent: {1})", gameObject.name, transform.parent?.gameObject.name ?? ""));
            return;
        }
        var text = GetComponent<Text>();
        if (text != null) text.text = string.Format("{0}", JsonManager.Ins.GetString(ID));
        else Log.Error(string.Format("UI TextComponent None({0})", gameObject.name));
    }
}
