namespace Marlivo.Game.UI.Screens;

/// <summary>Makes sure the local player record exists, stores the session cookies and moves on.</summary>
public sealed class LoginScreen : BaseScreen
{
    public string _redirectTo = SceneNames.Home;
    public GameEvent? OnLoadStart;
    public GameEvent? ObLoadEnd;
    private UserService? _userService;

    // Its own creation step: the login screen is where the sign-in check sends players.
    protected override void OnCreate() => _userService = new UserService(Runtime);

    protected override void OnStart() => Signin();

    public void Signin()
    {
        OnLoadStart?.Raise();
        var newPlayer = new User(Runtime.Time.LocalNow())
        {
            Picture = "Default",
            Money = 450,
            PlusTimerAmount = 2,
            BombAmout = 2,
            SkipAmount = 2,
            Email = "",
        };
        _userService!.CreateIfNotExisting(newPlayer, (player, _, _) =>
        {
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.UserAuthenticationId, player.Id.ToString("D"));
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.UserIdentifierToken, player.IdentifierToken ?? "");
            ObLoadEnd?.Raise();
            new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.Login, player.LoginUserName ?? "", FirebaseAnalyticService.DefaultNowText(Runtime.Time));
            Runtime.LoadScene(_redirectTo);
        });
    }
}
