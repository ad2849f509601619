namespace BurgerCounter.Game.UI;

/// <summary>What the mouse resting on a control tells: its name and what it does, from the string table (or
/// worked out when shown, for controls whose text depends on what they show).</summary>
public sealed class UITooltip : Component
{
    public int nameId;
    public int descId;
    /// <summary>Whether the texts come from an <see cref="ITooltipSource"/> on the control or above it (ids unused).</summary>
    public bool fromSource;

    public (string name, string desc) Texts()
    {
        if (fromSource)
            for (var t = transform; t != null; t = t.parent)
                foreach (var c in t.gameObject.Components)
                    if (c is ITooltipSource source) return source.TooltipTexts();
        return (JsonManager.Ins.GetString(nameId), JsonManager.Ins.GetString(descId));
    }

    /// <summary>Gives a control a tooltip from two strings.</summary>
    public static UITooltip On(Component control, int nameId, int descId)
    {
        var t = control.gameObject.GetComponent<UITooltip>() ?? control.gameObject.AddComponent<UITooltip>();
        t.nameId = nameId;
        t.descId = descId;
        return t;
    }

    /// <summary>Gives a control a tooltip whose texts its <see cref="ITooltipSource"/> works out when shown.</summary>
    public static UITooltip FromSource(Component control)
    {
        var t = control.gameObject.GetComponent<UITooltip>() ?? control.gameObject.AddComponent<UITooltip>();
        t.fromSource = true;
        return t;
    }
}
