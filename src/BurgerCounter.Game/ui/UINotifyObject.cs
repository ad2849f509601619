using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.UI;

/// <summary>A red-dot badge on a button: shows its stored flag at once and follows the recomputations.</summary>
public sealed class UINotifyObject : Component
{
    public ENotifyType eNotifyType;
    public GameObject? imgNotify;

    protected override void Start()
    {
        Refresh();
        NotifyManager.Ins.OnNotifyType.Where(t => t == eNotifyType).Subscribe(_ => Refresh()).AddTo(this);
    }

    private void Refresh() => imgNotify?.SetActive(NotifyManager.Ins.GetNotifyType(eNotifyType));
}
