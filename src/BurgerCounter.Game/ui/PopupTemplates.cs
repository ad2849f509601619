namespace BurgerCounter.Game.UI;

/// <summary>Registers the popup templates by kind name under the popup template folder.</summary>
public static class PopupTemplates
{
    public static void Register(ResourceRegistry r, PopupBoxType kind, Func<GameObject> build)
        => r.RegisterTemplate(PopupBox.PopupTemplateFolder + kind, build);

    public static void RegisterStandard(ResourceRegistry r)
    {
        PopupCanvasTemplates.Register(r);
        Register(r, PopupBoxType.PopupBoxYes, PopupBoxYes.Template);
        Register(r, PopupBoxType.PopupBoxYesNo, PopupBoxYesNo.Template);
        Register(r, PopupBoxType.PopupBoxLoading, PopupBoxLoading.Template);
        Register(r, PopupBoxType.PopupBoxNotifiObjects, PopupBoxNotifiObjects.Template);
        // A host that shows the game's popups shows the backend's failures in them, through the one presenter.
        if (EngineContext.HasCurrent && EngineContext.Current.Services.Get<Backend.IBackendFeedback>() == null)
            EngineContext.Current.Services.Set<Backend.IBackendFeedback>(new ErrorPresenter());
    }
}
