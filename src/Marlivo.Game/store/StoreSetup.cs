/*
 * Hands the runtime the two JSON settings files under their resource names, the popup for too few
 * coins as a template, and the builder of the shopping scene.
 */
namespace Marlivo.Core.Purchase;

/// <summary>The store's settings and scene.</summary>
public static class StoreSetup
{
    public static void Install(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.RegisterJson<PurchaseSettings>(PurchaseSettings.ResourceName, "config/PurchaseSettings.json");
        resources.RegisterJson<StoreSettings>(StoreSettings.ResourceName, "config/StoreSettings.json");
        resources.RegisterTemplate(NotEnoughCoinsPopup.TemplateName, NotEnoughCoinsPopup.Build);
        runtime.RegisterScene(SceneNames.Shopping, StoreScene.Build);
    }
}
