namespace Marlivo.Game.Multiplayer;

/// <summary>The two-player home: records its opening for analytics; its buttons open the matchmaking popup.</summary>
public class HomeMultiplayerScreen : BaseScreen
{
    protected override void OnCreate()
    {
        base.OnCreate();
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.Multiplayer, "Multiplayer", "");
    }
}
