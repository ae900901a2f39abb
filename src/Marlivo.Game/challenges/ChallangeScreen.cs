namespace Marlivo.App.UI.Screens;

/// <summary>The challenge screen: records the visit and plays its start feedback; the list is its module's.</summary>
public class ChallangeScreen : BaseScreen
{
    protected override void OnStart()
    {
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.DynamicTheme, "Challange game", "");
        StartFeedbacks();
    }
}
