/*
 * Keeps the text in value and an insertion index in caret, and copies both to the text component
 * and a caret image through Refresh. Focus follows the EventSystem's selection: OnSelect starts an
 * edit and OnDeselect ends it. While focused, Update feeds typed characters and editing keys into
 * the edit methods. Text set by code and text typed pass through the same Filter and length limit.
 * Each edit updates the display before raising onValueChanged, so listeners see a consistent
 * field.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// A one-line text entry: focus by tapping, a blinking caret, typing and deleting UTF-8 text (Hangul
/// included, committed characters only), a character limit, and change and end-of-edit events.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string value = "";
    /// <summary>
    /// Index into value in UTF-16 units, from 0 to value.Length. The edit methods step over a
    /// surrogate pair as a whole, so the caret does not stop inside one.
    /// </summary>
    private int caret;
    private bool focused;
    /// <summary>
    /// Start of the current blink cycle; editing resets it so the caret shows at once.
    /// </summary>
    private double focusTime;
    [NonSerialized] private Image? caretImage;

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>
    /// Counted in UTF-16 units; 0 or less means no limit.
    /// </summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public bool readOnly;
    public Color caretColor = new(0.2f, 0.2f, 0.25f, 1);
    public float caretWidth = 2;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    /// <summary>Fires with the characters a typing left out because the fonts cannot draw them (an emoji, say).</summary>
    public UIEvent<string> onCharacterRefused = new();

    public InputField() => pressedScale = 1;

    public string text
    {
        get => value;
        set => SetText(value ?? "", notify: true);
    }

    public bool isFocused => focused;
    /// <summary>
    /// Here this.value is the field, while plain value is the setter's argument.
    /// </summary>
    public int caretPosition { get => caret; set => caret = Math.Clamp(value, 0, this.value.Length); }

    public void SetTextWithoutNotify(string v) => SetText(v ?? "", notify: false);

    /// <summary>
    /// Filters before trimming, so dropped characters do not use up the limit. The caret is kept in
    /// range while focused and goes to the end otherwise. The event fires only if the stored text
    /// really changed.
    /// </summary>
    private void SetText(string v, bool notify)
    {
        v = Filter(v);
        if (characterLimit > 0 && v.Length > characterLimit) v = TrimToLimit(v, characterLimit);
        bool changed = v != value;
        value = v;
        caret = Math.Clamp(caret, 0, value.Length);
        if (!focused) caret = value.Length;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    /// <summary>
    /// Cuts between whole runes: with a limit of 3, "ab" followed by a two-unit rune stays "ab",
    /// because 2 + 2 exceeds 3.
    /// </summary>
    private static string TrimToLimit(string v, int limit)
    {
        var sb = new StringBuilder();
        foreach (var r in v.EnumerateRunes())
        {
            if (sb.Length + r.Utf16SequenceLength > limit) break;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    private string Filter(string v) => Filter(v, null);

    /// <summary>
    /// Control characters, line breaks among them, are dropped silently, and undrawable ones are
    /// collected in refused when a builder is given. The content rule comes last.
    /// </summary>
    private string Filter(string v, StringBuilder? refused)
    {
        var sb = new StringBuilder(v.Length);
        foreach (var r in v.EnumerateRunes())
        {
            if (Rune.IsControl(r)) continue;
            // A field never holds what it could not show.
            if (!TextMetrics.IsDrawable(r)) { refused?.Append(r.ToString()); continue; }
            // A minus is kept only while nothing has been kept before it, so "-1-2" becomes "-12".
            if (contentType == InputContentType.IntegerNumber && !(Rune.IsDigit(r) || (r.Value == '-' && sb.Length == 0))) continue;
            if (contentType == InputContentType.Alphanumeric && !Rune.IsLetterOrDigit(r)) continue;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    protected internal override void Start()
    {
        if (textComponent != null) textComponent.supportRichText = false;
        Refresh();
    }

    public void ActivateInputField() => EventSystem.current.SetSelectedGameObject(gameObject);

    /// <summary>
    /// A selected field is deselected through the EventSystem, which comes back through OnDeselect
    /// to EndEdit; an unselected one ends directly. The focused check in EndEdit makes the event
    /// fire once.
    /// </summary>
    public void DeactivateInputField()
    {
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        else EndEdit();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (!focused) ActivateInputField();
        // A tap puts the caret at the end, wherever it lands.
        caret = value.Length;
    }

    public void OnSelect()
    {
        // A read-only field can be selected but never gains focus, so Update does not type into
        // it.
        if (!IsInteractable() || readOnly) return;
        focused = true;
        focusTime = Time.unscaledTime;
        caret = value.Length;
        Refresh();
    }

    public void OnDeselect() => EndEdit();

    private void EndEdit()
    {
        if (!focused) return;
        // Cleared before the event, so a listener that deactivates the field again does not raise
        // onEndEdit twice.
        focused = false;
        Refresh();
        onEndEdit.Invoke(value);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Disabling drops focus without raising onEndEdit.
        if (focused) { focused = false; Refresh(); }
    }

    protected internal override void Update()
    {
        if (!focused) { UpdateCaret(); return; }
        // A field that stops being interactable during an edit ends it normally, with onEndEdit.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.inputString;
        if (typed.Length > 0) Insert(typed);
        if (Input.GetKeyDown(KeyCode.Backspace)) DeleteBack();
        if (Input.GetKeyDown(KeyCode.Delete)) DeleteForward();
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Move(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Move(1);
        if (Input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) caret = value.Length;
        // Escape ends the edit just as Return does and keeps the text. The caret was already
        // refreshed by EndEdit, hence the return.
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        UpdateCaret();
    }

    /// <summary>Types text at the caret as the keyboard would.</summary>
    public void Insert(string typed)
    {
        var refused = new StringBuilder();
        var clean = Filter(typed, refused);
        // Reported even when nothing remains to insert, so the user can be told why a key did
        // nothing.
        if (refused.Length > 0) onCharacterRefused.Invoke(refused.ToString());
        if (clean.Length == 0) return;
        if (characterLimit > 0)
        {
            // Only the typed part is trimmed: with a limit of 5 and "abc" present, typing "xyz"
            // adds "xy".
            int room = characterLimit - value.Length;
            if (room <= 0) return;
            clean = TrimToLimit(clean, room);
            if (clean.Length == 0) return;
        }
        // Filter saw only the typed text, where a leading minus is allowed; past the start of the
        // value it must go.
        if (contentType == InputContentType.IntegerNumber && caret > 0) clean = clean.Replace("-", "");
        value = value.Insert(caret, clean);
        caret += clean.Length;
        focusTime = Time.unscaledTime;
        Refresh();
        onValueChanged.Invoke(value);
    }

    public void DeleteBack()
    {
        if (caret == 0) return;
        int start = caret - 1;
        // Steps back over both halves of a surrogate pair, since removing one would leave invalid
        // text.
        if (start > 0 && char.IsLowSurrogate(value[start]) && char.IsHighSurrogate(value[start - 1])) start--;
        value = value.Remove(start, caret - start);
        caret = start;
        focusTime = Time.unscaledTime;
        Refresh();
        onValueChanged.Invoke(value);
    }

    private void DeleteForward()
    {
        if (caret >= value.Length) return;
        // The caret stays put; a pair after it is removed as two units.
        int len = char.IsHighSurrogate(value[caret]) && caret + 1 < value.Length ? 2 : 1;
        value = value.Remove(caret, len);
        Refresh();
        onValueChanged.Invoke(value);
    }

    private void Move(int dir)
    {
        // Moving left looks at the unit before the caret and moving right at the one after it; at
        // either end nothing moves.
        if (dir < 0 && caret > 0) caret -= caret > 1 && char.IsLowSurrogate(value[caret - 1]) ? 2 : 1;
        else if (dir > 0 && caret < value.Length) caret += char.IsHighSurrogate(value[caret]) && caret + 1 < value.Length ? 2 : 1;
        focusTime = Time.unscaledTime;
    }

    /// <summary>
    /// One dot stands for each text element, so a letter with a combining accent shows a single
    /// dot.
    /// </summary>
    private string Shown => contentType == InputContentType.Password
        ? new string('•', new StringInfo(value).LengthInTextElements) : value;

    /// <summary>
    /// Counts the elements before the caret, because an index into value would point too far along
    /// the dots when an element has several units.
    /// </summary>
    private int ShownCaret => contentType == InputContentType.Password ? new StringInfo(value[..caret]).LengthInTextElements : caret;

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = Shown;
        // The hint stays while the field is empty, focused or not, so a field that opens focused still says what it wants.
        if (placeholder != null) placeholder.gameObject.SetActive(value.Length == 0);
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (textComponent == null) return;
        // The caret object is made on first focus, under the text component. It is no raycast
        // target, so taps on it reach what lies behind.
        if (caretImage == null)
        {
            if (!focused) return;
            var go = new GameObject("Caret");
            go.transform.SetParent(textComponent.transform, false);
            caretImage = go.AddComponent<Image>();
            caretImage.raycastTarget = false;
        }
        // Visible for the first 0.55 of each second since focusTime: on at 0.3, off at 0.7, on
        // again at 1.2.
        bool blinkOn = ((Time.unscaledTime - focusTime) % 1.0) < 0.55;
        caretImage.gameObject.SetActive(focused && blinkOn);
        if (!focused) return;
        caretImage.color = caretColor;
        // Takes the masked string and masked index together, so a password caret lines up with the
        // dots.
        var p = textComponent.GetCaretLocalPosition(ShownCaret, Shown);
        var rt = caretImage.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(caretWidth, textComponent.fontSize * 1.1f);
        rt.localPosition = new Vector3(p.X + caretWidth / 2, p.Y, 0);
    }
}
