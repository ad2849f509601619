namespace BurgerCounter.Game.UI;

/// <summary>
/// The popup manager: makes popups from their templates, places them on the shared canvases with a
/// dimmer or a close area, and keeps them registered until they close.
/// </summary>
public sealed class PopupBox : Singleton<PopupBox>
{
    public const string TemplateRoot = "PopupBox/";
    public const string PopupTemplateFolder = "PopupBox/Popups/";
    public const string CloneSuffix = "(Clone)";

    public List<GameObject> activePopupboxs = new();
    public List<string> activePopupboxNames = new();
    public bool enableShow = true;

    private static readonly PopupCanvasType[] Canvases = { PopupCanvasType.Popup_Bottom, PopupCanvasType.Popup_Middle, PopupCanvasType.Popup_Top };

    public static string ObjectName(PopupBoxType kind) => kind + CloneSuffix;

    public GameObject? Show(PopupBoxType _t, PopupBoxBaseParam _param)
    {
        if (!enableShow) return null;
        var name = ObjectName(_t);
        if (activePopupboxs.Count > 0 && _param.isAvoidDuplication && activePopupboxNames[^1] == name)
        {
            Log.Info("PopupBox.Show : 중복 PopupBoxNotifiObjects 뜨기 방지.!");
            return null;
        }
        var template = Resources.Load<GameObject>(PopupTemplateFolder + _t);
        if (template == null) return null;
        var popup = GameObject.Instantiate(template);

        if (_param.canvasType != PopupCanvasType.Popup_None)
        {
            var canvasObject = GameObject.FindWithTag(_param.canvasType.ToString());
            if (canvasObject == null)
            {
                var canvasTemplate = Resources.Load<GameObject>(TemplateRoot + _param.canvasType);
                if (canvasTemplate == null)
                {
                    Log.Error("fail LoadAsset : PopupCanvas");
                    // Never registered, so nothing would ever close it.
                    GameObject.Destroy(popup);
                    return null;
                }
                var templateCanvas = canvasTemplate.GetComponent<Canvas>();
                if (templateCanvas != null) templateCanvas.worldCamera = Camera.main;
                canvasObject = GameObject.Instantiate(canvasTemplate);
            }
            var pc = canvasObject.GetComponent<PopupCanvas>();
            if (pc != null)
            {
                if (pc.NoTouchImage != null)
                {
                    pc.NoTouchImage.gameObject.SetActive(_param.isNoTouch);
                    if (_param.isNoTouch) pc.NoTouchImage.color = new Color(0, 0, 0, _param.NoTouchAlpha);
                }
                if (pc.btPopupClose != null)
                {
                    pc.btPopupClose.gameObject.SetActive(_param.isCloseToPopup);
                    if (_param.isCloseToPopup)
                    {
                        pc.NoTouchImage?.gameObject.SetActive(false);
                        if (pc.btPopupClose.GetComponent<Image>() is { } closeImage) closeImage.color = new Color(0, 0, 0, _param.CloseToAlpha);
                        pc.btPopupClose.OnClickAsObservable().Subscribe(_ =>
                        {
                            if (activePopupboxs.Count > 0) Close(activePopupboxs[^1]);
                        }).AddTo(popup);
                    }
                }
            }
            popup.transform.SetParent(canvasObject.transform, worldPositionStays: false);
            popup.transform.SetAsLastSibling();
        }

        var component = popup.GetComponent<PopupBoxBase>();
        if (component != null)
        {
            component.shownParam = _param;
            component.CopyFrom(_param);
        }
        popup.SetActive(true);
        activePopupboxs.Add(popup);
        activePopupboxNames.Add(popup.name);
        ShowTopCornerCloseOnly();
        Log.Info("PopupBox.Show : " + popup.name);
        return popup;
    }

    public void Close(GameObject? _popupbox)
    {
        if (_popupbox == null)
        {
            Log.Error("PopupBox.Close : arg popupbox is null.!");
            return;
        }
        Log.Info("PopupBox.Close : " + _popupbox.name);
        var popup = _popupbox.GetComponent<PopupBoxBase>();
        if (popup != null)
        {
            try { popup.Close(); }
            catch (Exception e) { EngineContext.Current.ReportException(e, $"closing {_popupbox.name}"); }
        }
        foreach (var kind in Canvases)
        {
            var canvasObject = GameObject.FindWithTag(kind.ToString());
            if (canvasObject == null || _popupbox.transform.parent != canvasObject.transform) continue;
            var pc = canvasObject.GetComponent<PopupCanvas>();
            if (pc == null) continue;
            pc.NoTouchImage?.gameObject.SetActive(false);
            pc.btPopupClose?.gameObject.SetActive(false);
        }
        // The two lists run in step: a popup's name goes from its own place, never from the first popup of the same
        // kind (two toasts closing out of order), and a second Close of a popup that has gone takes nothing.
        int index = activePopupboxs.IndexOf(_popupbox);
        if (index >= 0)
        {
            activePopupboxs.RemoveAt(index);
            if (index < activePopupboxNames.Count) activePopupboxNames.RemoveAt(index);
        }
        _popupbox.SetActive(false);
        GameObject.Destroy(_popupbox);
        ShowTopCornerCloseOnly();
    }

    /// <summary>Of the popups that have a corner close button, only the topmost shows it; a toast or a question
    /// without one hides nothing.</summary>
    public void ShowTopCornerCloseOnly()
    {
        bool topFound = false;
        for (int i = activePopupboxs.Count - 1; i >= 0; i--)
        {
            var p = activePopupboxs[i];
            if (!p.IsAlive() || !p.activeSelf) continue;
            var closes = p.GetComponentsInChildren<CornerClose>(includeInactive: true);
            if (closes.Count == 0) continue;
            foreach (var c in closes) c.gameObject.SetActive(!topFound && !c.heldHidden);
            topFound = true;
        }
    }

    public void AllClose()
    {
        if (activePopupboxs.Count == 0) return;
        var snapshot = activePopupboxs.ToArray();
        foreach (var n in activePopupboxNames) Log.Error("PopupBox.AllClose(activeName) : " + n);
        foreach (var p in snapshot)
        {
            if (!p.IsAlive()) { Log.Error("PopupBox.AllClose : null"); continue; }
            Log.Error("PopupBox.AllClose : " + p.name);
            Close(p);
        }
        activePopupboxs.Clear();
        activePopupboxNames.Clear();
    }

    public void AllClosePopup()
    {
        var found = new List<GameObject?>();
        foreach (var kind in Canvases)
        {
            var canvasObject = GameObject.FindWithTag(kind.ToString());
            if (canvasObject == null) continue;
            foreach (var child in canvasObject.transform.children)
                if (child.gameObject.name.Contains("PopupBox")) found.Add(child.gameObject);
        }
        foreach (var p in found)
        {
            if (!p.IsAlive()) { Log.Error("PopupBox.AllClosePopup : null"); continue; }
            Close(p);
        }
    }

    public void FocosClose()
    {
        if (activePopupboxs.Count == 0) return;
        if (activePopupboxNames.Any(n => n.Contains(nameof(PopupBoxType.PopupBoxLoading)))) return;
        Close(activePopupboxs[^1]);
    }

    public int GetPopupCount() => activePopupboxs.Count;

    /// <summary>Open popups that hold the screen (with a dimmer or a close area); a toast does not.</summary>
    public int BlockingCount()
    {
        int n = 0;
        foreach (var p in activePopupboxs)
            if (p.IsAlive() && p.GetComponent<PopupBoxBase>()?.shownParam is not { isNoTouch: false, isCloseToPopup: false }) n++;
        return n;
    }

    [NonSerialized] private int escapeFrame = -1;
    [NonSerialized] private bool typingLastFrame;

    /// <summary>Whether Esc closed a popup in this frame (so a play does not also pause on it).</summary>
    public bool EscapeHandledThisFrame => escapeFrame == Time.frameCount;

    protected override void Update()
    {
        // Esc first ends typing in a field, as the back key first hides a phone's keyboard.
        if (!Input.GetKeyDown(KeyCode.Escape) || typingLastFrame) return;
        if (OnEscape()) escapeFrame = Time.frameCount;
    }

    protected override void LateUpdate()
        => typingLastFrame = EventSystem.current.currentSelectedGameObject?.GetComponent<InputField>()?.isFocused == true;

    /// <summary>
    /// The desktop's back key: closes the topmost popup that has a close area, as a tap on that area would.
    /// A popup with a dimmer above it (a modal question, the pause) stops the search, a popup with neither
    /// (a toast) lets it pass, and nothing closes while a loading overlay is open.
    /// </summary>
    public bool OnEscape()
    {
        if (activePopupboxNames.Any(n => n.Contains(nameof(PopupBoxType.PopupBoxLoading)))) return false;
        for (int i = activePopupboxs.Count - 1; i >= 0; i--)
        {
            var p = activePopupboxs[i];
            if (!p.IsAlive()) continue;
            var shown = p.GetComponent<PopupBoxBase>()?.shownParam;
            if (shown == null) return false;
            if (shown.isCloseToPopup)
            {
                if (p.GetComponent<PopupBoxBase>()!.OnBackKey()) return true;
                Close(p);
                return true;
            }
            if (shown.isNoTouch) return false;
        }
        return false;
    }

    public void OnFindClose(PopupBoxType popupBoxType)
    {
        var name = ObjectName(popupBoxType);
        var p = activePopupboxs.Find(x => x.IsAlive() && x.name == name);
        if (p == null) return;
        Log.Info(string.Format("FindClose : {0}", p.name));
        Close(p);
    }

    /// <summary>The topmost registered popup's component of a kind, for screens and tests.</summary>
    public T? Top<T>() where T : PopupBoxBase
    {
        for (int i = activePopupboxs.Count - 1; i >= 0; i--)
            if (activePopupboxs[i].IsAlive() && activePopupboxs[i].GetComponent<T>() is { } c) return c;
        return null;
    }
}
