namespace BurgerCounter.Game.UI;

/// <summary>The persistent top canvas on which touch rings are drawn, over every scene and popup.</summary>
public static class TouchEffects
{
    public const string TemplatePath = "UI/TouchEffect";

    public static TouchEffectManager CreatePersistent()
    {
        var canvas = Canvas.Create("TouchEffectCanvas", 1000);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        canvas.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var mgr = canvas.gameObject.AddComponent<TouchEffectManager>();
        mgr.objTouchEffectTemplate = Resources.Load<GameObject>(TemplatePath);
        mgr.rectCanvas = canvas.transform;
        mgr.transEffect = canvas.transform;
        return mgr;
    }
}
