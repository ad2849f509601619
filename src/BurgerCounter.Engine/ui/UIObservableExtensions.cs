/*
 * Offers control events as R3 streams; Toggle's comes from a Subject made on first request, so
 * subscribers receive later changes but not the current value.
 */
using R3;

namespace BurgerCounter.Engine.UI;

public static class UIObservableExtensions
{
    public static Observable<Unit> OnClickAsObservable(this Button button) => button.onClick.AsObservable();
    public static Observable<float> OnValueChangedAsObservable(this Slider slider) => slider.onValueChanged.AsObservable();
    public static Observable<bool> OnValueChangedAsObservable(this Toggle toggle) => toggle.onValueChanged.AsObservable();
    public static Observable<string> OnValueChangedAsObservable(this InputField field) => field.onValueChanged.AsObservable();
}
