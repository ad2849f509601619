namespace BurgerCounter.Game.Screens.Stage;

/// <summary>Builders shared by the stage screens: goal lines with their type icons.</summary>
public static class StageUi
{
    public static int GoalTitleId(EGameType t) => t switch
    {
        EGameType.TimeCount => GameStrings.GoalTimeCount,
        EGameType.TimeGold => GameStrings.GoalTimeGold,
        EGameType.CountCount => GameStrings.GoalCountCount,
        EGameType.CountGold => GameStrings.GoalCountGold,
        _ => -1,
    };

    /// <summary>The short name of a goal type, for buttons too small for the goal line.</summary>
    public static int GoalNameId(EGameType t) => t switch
    {
        EGameType.TimeCount => GameStrings.ModeTimeCount,
        EGameType.TimeGold => GameStrings.ModeTimeGold,
        EGameType.CountCount => GameStrings.ModeCountCount,
        EGameType.CountGold => GameStrings.ModeCountGold,
        _ => -1,
    };

    public static string Value0Icon(EGameType t) => t is EGameType.TimeCount or EGameType.TimeGold ? "Icon/TimeAttack" : "Icon/Quest";

    public static string Value1Icon(EGameType t) => t switch
    {
        EGameType.TimeCount => "Icon/Check",
        EGameType.CountCount => "Icon/Close",
        _ => "Coin",
    };

    private static readonly EGameType[] Types = { EGameType.TimeCount, EGameType.TimeGold, EGameType.CountCount, EGameType.CountGold };

    /// <summary>A goal line: one icon per game type at the same place, and the value text.</summary>
    public static (List<UIGameValueType> icons, Text text) ValueLine(RectTransform parent, string name, System.Numerics.Vector2 pos, bool first)
    {
        var rt = UiKit.Node(parent, name, Anchor.Top, pos, new System.Numerics.Vector2(200, 48));
        UiKit.Image(rt, "UI/Pill", Palette.Cream);
        var icons = new List<UIGameValueType>();
        foreach (var t in Types)
        {
            var img = UiKit.Image(rt, $"Icon{(int)t}", first ? Value0Icon(t) : Value1Icon(t), Color.white, Anchor.Left, new System.Numerics.Vector2(26, 0), new System.Numerics.Vector2(38, 38));
            img.preserveAspect = true;
            icons.Add(new UIGameValueType { eGameType = t, objTypeIcon = img.gameObject });
        }
        var text = UiKit.Label(UiKit.Fill(rt, "Text", 50, 12), "", 24, Palette.Brown, TextAnchor.MiddleCenter, bold: true);
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 24;
        return (icons, text);
    }

    /// <summary>Shows the first icon of the type (value 0 line) or every icon of the type (value 1 line).</summary>
    public static void ShowTypeIcons(List<UIGameValueType> icons, EGameType type, bool firstOnly)
    {
        foreach (var i in icons) i.objTypeIcon?.SetActive(false);
        if (firstOnly)
        {
            icons.Find(i => i.eGameType == type)?.objTypeIcon?.SetActive(true);
            return;
        }
        foreach (var i in icons) i.objTypeIcon?.SetActive(i.eGameType == type);
    }

    /// <summary>The star marks over a star bar ("Star1" to "Star3"): gold up to the count, grey after it.</summary>
    public static void ShowStarMarks(RectTransform bar, int count)
    {
        for (int i = 1; i <= 3; i++)
            if (bar.Find("Star" + i)?.gameObject.GetComponent<Image>() is { } mark)
                mark.sprite = Resources.Load<Sprite>(i <= count ? "Star_On" : "Star_Off");
    }

    /// <summary>Leaves a play for the lobby: the play selection is reset.</summary>
    public static void ResetPlaySelection()
    {
        var u = UserManager.Ins;
        u.playStage = UserManager.SpecialStage;
        u.useItemIDs = new List<int>();
        u.specialStageData = null;
    }

    /// <summary>A toast that says what is missing and offers, in one tap, the place to get it. It goes on the top
    /// canvas, above the popup that asked, so that its button can be reached.</summary>
    public static void ToastWithWayOut(int stringId, int actionTextId, Action action)
        => PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
        {
            canvasType = PopupCanvasType.Popup_Top, isNoTouch = false, NoTouchAlpha = 0, NotifiText = JsonManager.Ins.GetString(stringId),
            actionTextId = actionTextId, action = action,
        });

    /// <summary>A toast for goods the player lacks, whose button opens the shop on the tab that sells them.</summary>
    public static void ToastToShop(int stringId, EShopTab tab, PopupCanvasType over)
        => ToastWithWayOut(stringId, GameStrings.Shop, () => OpenShop(tab, over));

    /// <summary>The shop on the given tab, on the canvas above the popup that sent the player there (the lobby's shop
    /// when it is open already just turns to the tab).</summary>
    public static void OpenShop(EShopTab tab, PopupCanvasType over)
    {
        var open = PopupBox.Ins.activePopupboxs.LastOrDefault(p => p.IsAlive() && p.GetComponent<IShopTabs>() != null);
        if (open != null)
        {
            open.GetComponent<IShopTabs>()!.ShowTab(tab);
            return;
        }
        var canvas = over >= PopupCanvasType.Popup_Top ? PopupCanvasType.Popup_Top : over + 1;
        PopupBox.Ins.Show(PopupBoxType.PopupBoxShop, new PopupBoxShopParam { canvasType = canvas, isCloseToPopup = true, eShopTab = tab });
    }

    /// <summary>The ticket shortage popup (an advertisement or the shop), once.</summary>
    public static GameObject? OpenTicketNone(GameObject? current)
        => current.IsAlive() ? current : PopupBox.Ins.Show(PopupBoxType.PopupBoxTicketNone, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });

    /// <summary>The canvas a popup was shown on (the middle one when it is not known).</summary>
    public static PopupCanvasType CanvasOf(PopupBoxBase popup) => popup.shownParam?.canvasType ?? PopupCanvasType.Popup_Middle;
}
