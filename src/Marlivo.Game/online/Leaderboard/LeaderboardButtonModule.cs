namespace Marlivo.Module;

/// <summary>The leaderboard button: signs the player in with the games service, then opens the ranking.</summary>
public sealed class LeaderboardButtonModule : Component
{
    public string RedirectTo = SceneNames.Leaderboard;
    private UserService? _userService;

    protected override void OnCreate() => _userService = new UserService(Runtime.Data());

    public void OnSigninIfNeed() => Runtime.Dispatcher.Watch(SignInIfNeedAsync());

    private async Task SignInIfNeedAsync()
    {
        if (await GamesServices.For(Runtime).AuthenticateAsync()) Redirect();
        Signin();
    }

    // An online games service answers in a later frame, maybe after the first redirect already left Home.
    private void Redirect()
    {
        if (!IsDestroyed) Runtime.LoadScene(RedirectTo);
    }

    public void Signin() => Runtime.Dispatcher.Watch(SignInAsync(Runtime));

    // The answers may come after this object left the scene: the runtime is kept from before.
    private async Task SignInAsync(Runtime runtime)
    {
        var games = GamesServices.For(runtime);
        if (!await Marlivo.Core.Multplayer.MultiplayerManager.Ensure(runtime).CreateAuthenticationAsync())
        {
            if (!IsDestroyed && GetComponent<Button>() is { } button) button.Interactable = false;
            return;
        }
        if (!await games.AuthenticateAsync())
        {
            Redirect();
            return;
        }
        var player = new User(runtime.Time.LocalNow())
        {
            Picture = "Default",
            Email = "",
            Name = games.UserName,
            Money = 450,
            BombAmout = 2,
            SkipAmount = 2,
            PlusTimerAmount = 2,
        };
        _userService!.CreateIfNotExisting(player, (stored, _, _) =>
        {
            ApplicationCookieService.Set(runtime.Settings, ApplicationCookieType.UserAuthenticationId, stored.Id.ToString("D"));
            ApplicationCookieService.Set(runtime.Settings, ApplicationCookieType.UserIdentifierToken, stored.IdentifierToken ?? "");
            new FirebaseAnalyticService(runtime).Log(FirebaseAnalyticService.LogType.Login, stored.LoginUserName ?? "", FirebaseAnalyticService.DefaultNowText(runtime.Time));
            Redirect();
        });
    }
}
