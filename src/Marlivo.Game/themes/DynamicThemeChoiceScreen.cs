namespace Marlivo.Game.UI.Themes;

/// <summary>
/// The screen of past themes: records its opening for analytics, asks for an interstitial and plays its start
/// feedback.
/// </summary>
public sealed class DynamicThemeChoiceScreen : BaseScreen
{
    protected override void OnStart()
    {
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.DynamicTheme, "Dynamic game", null);
        AdsServices.For(Runtime).ShowInterstitial();
        StartFeedbacks();
    }
}
