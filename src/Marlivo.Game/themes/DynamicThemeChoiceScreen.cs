namespace Marlivo.Game.Themes;

/// <summary>
/// The screen of past themes: records its opening for analytics and plays its start feedback. Opening a menu never
/// shows an ad: interstitials come only where a game ends, as their pacing allows.
/// </summary>
public sealed class DynamicThemeChoiceScreen : BaseScreen
{
    protected override void OnStart()
    {
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.DynamicTheme, "Dynamic game", null);
        StartFeedbacks();
    }
}
