/*
 * Sends the typed code to the backend and credits whatever the answer lists. OnClickApply only
 * sends; the answer arrives through OnUseCoupon, which Start subscribes to. A null answer is a
 * refusal and leaves the popup open for another try, while any other answer is credited, shown,
 * saved and then closes the popup.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>Redeeming a coupon code.</summary>
public sealed class PopupBoxCoupon : PopupBoxBase
{
    public InputField? inputFieldCoupon;

    protected override void Start()
    {
        // AddTo ties the subscription to this popup, so opening the popup again does not leave an
        // older one behind to credit the same answer twice.
        BackendManager.Ins.OnUseCoupon.Subscribe(items =>
        {
            if (items == null)
            {
                Dialogs.Toast(GameStrings.CouponRefused);
                return;
            }
            foreach (var (id, count) in items) BackendManager.Ins.SaveItemClass(id, count);
            Dialogs.Toast(GameStrings.CouponRedeemed, PopupCanvasType.Popup_Top);
            // The toast says it worked; the strip under it names what the coupon gave.
            RewardFly.Show(items.Select(kv => (kv.Key, (long)kv.Value)));
            // Saving comes after the loop, so a single save takes in all the items credited above.
            BackendManager.Ins.SaveData();
            CloseSelf();
        }).AddTo(this);
        inputFieldCoupon?.ActivateInputField();
    }

    public void OnClickApply()
    {
        // A missing field and an empty one both end as an empty string, and then nothing is sent.
        var code = inputFieldCoupon?.text ?? "";
        if (code.Length == 0) return;
        BackendManager.Ins.UseCoupon(code);
    }

    public void OnClickClose() => CloseSelf();

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxCoupon>(PopupBoxType.PopupBoxCoupon, new Vector2(480, 360), GameStrings.Coupon);
        popup.inputFieldCoupon = UiKit.Input(panel, "inputFieldCoupon", "", Anchor.Top, new Vector2(0, -150), new Vector2(400, 68), 28);
        popup.inputFieldCoupon.characterLimit = 32;
        UiStyle.Localized(popup.inputFieldCoupon.placeholder!.GetComponent<Text>()!, GameStrings.CouponHint);
        var close = UiStyle.LocalizedButton(panel, "btClose", GameStrings.Close, UiStyle.Cancel, Anchor.Bottom, new Vector2(-105, UiStyle.Margin + 42), new Vector2(200, 84));
        close.onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        var apply = UiStyle.LocalizedButton(panel, "btApply", GameStrings.Ok, UiStyle.Confirm, Anchor.Bottom, new Vector2(105, UiStyle.Margin + 42), new Vector2(200, 84));
        apply.onClick.AddPersistentListener(popup, static p => p.OnClickApply());
        return popup.gameObject;
    }
}
