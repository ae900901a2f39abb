namespace Marlivo.Game.UI.Screens;

/// <summary>Makes sure the local player record exists, stores the session cookies and moves on.</summary>
public sealed class LoginScreen : BaseScreen
{
    public string _redirectTo = SceneNames.Home;
    public GameEvent? OnLoadStart;
    public GameEvent? ObLoadEnd;
    private UserService? _userService;

    // Its own creation step: the login screen is where the sign-in check sends players.
    protected override void OnCreate() => _userService = new UserService(Runtime.Data());

    protected override void OnStart() => Signin();

    public void Signin()
    {
        OnLoadStart?.Raise();
        SignIn(Runtime, _userService!, () =>
        {
            ObLoadEnd?.Raise();
            Runtime.LoadScene(_redirectTo);
        });
    }

    /// <summary>
    /// Makes the player record when there is none (a first start), marks the player signed in and logs it, then runs
    /// <paramref name="signedIn"/>. The start-up screen does it on its way to "Home"; this screen for a signed-out player.
    /// </summary>
    public static void SignIn(Runtime runtime, UserService users, Action signedIn)
    {
        var newPlayer = new User(runtime.Time.LocalNow())
        {
            Picture = "Default",
            Money = 450,
            PlusTimerAmount = 2,
            BombAmout = 2,
            SkipAmount = 2,
            Email = "",
        };
        users.CreateIfNotExisting(newPlayer, (player, _, _) =>
        {
            ApplicationCookieService.Set(runtime.Settings, ApplicationCookieType.UserAuthenticationId, player.Id.ToString("D"));
            ApplicationCookieService.Set(runtime.Settings, ApplicationCookieType.UserIdentifierToken, player.IdentifierToken ?? "");
            new FirebaseAnalyticService(runtime).Log(FirebaseAnalyticService.LogType.Login, player.LoginUserName ?? "", FirebaseAnalyticService.DefaultNowText(runtime.Time));
            signedIn();
        });
    }
}
