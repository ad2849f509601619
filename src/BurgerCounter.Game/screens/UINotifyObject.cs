namespace BurgerCounter.Game.Screens;

/// <summary>A red-dot badge on a button: shows its stored flag at once and follows the recomputations.</summary>
public sealed class UINotifyObject : Component
{
    /// <summary>A red-dot badge at a button's top right corner that follows a notification kind.</summary>
    public static void Attach(RectTransform parent, ENotifyType type, float size = 26)
    {
        var dot = UiKit.Image(parent, "imgNotify", "Icon/Red", Color.white, Anchor.TopRight, new Vector2(-8, -8), new Vector2(size, size));
        var badge = parent.gameObject.AddComponent<UINotifyObject>();
        badge.eNotifyType = type;
        badge.imgNotify = dot.gameObject;
        dot.gameObject.SetActive(false);
    }

    public ENotifyType eNotifyType;
    public GameObject? imgNotify;

    protected override void Start()
    {
        Refresh();
        NotifyManager.Ins.OnNotifyType.Where(t => t == eNotifyType).Subscribe(_ => Refresh()).AddTo(this);
    }

    private void Refresh() => imgNotify?.SetActive(NotifyManager.Ins.GetNotifyType(eNotifyType));
}
