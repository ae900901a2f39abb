/*
 * Boots the headless game through login to Home and checks what login leaves behind: the stored
 * player, the identity cookies and the analytics event. The second test changes the stored player,
 * loads the login scene again in the same runtime and checks that the record is reused. Players
 * are read back through a new UserService, so the values come from the game's data and not from an
 * object the test already holds.
 */
namespace Marlivo.Game.Tests.Online;

public sealed class LoginTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void FirstStart_CreatesThePlayer_SetsTheIdentityCookies_LogsLogin_AndGoesHome()
    {
        _game.BootToHome();

        var player = new UserService(_game.Runtime.Data()).GetUserInfo();
        Assert.NotNull(player);
        Assert.Equal((450, 2, 2, 2, "Default"), (player.Money, player.BombAmout, player.SkipAmount, player.PlusTimerAmount, player.Picture));
        Assert.Equal(player.Id.ToString("D"), ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.UserAuthenticationId, ""));
        Assert.Equal(player.IdentifierToken, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.UserIdentifierToken, ""));
        Assert.Equal(SceneNames.Home, _game.Scene);
        var login = Assert.Single(JsonLinesAnalytics.ReadAll(_game.AnalyticsPath), e => e.GetProperty("name").GetString() == "Login");
        Assert.Equal("", login.GetProperty("parameter").GetString());
        Assert.False(string.IsNullOrEmpty(login.GetProperty("value").GetString()));
    }

    [Fact]
    public void LaterStart_KeepsTheStoredCoinsAndName_AndCutsABigStockToTen()
    {
        _game.BootToHome();
        var users = new UserService(_game.Runtime.Data());
        var player = users.GetUserInfo()!;
        player.Money = 1234;
        player.Name = "Capivara";
        // The limit of ten is a ceiling applied per item: 14 bombs become 10, while 9 skips stay
        // 9.
        player.BombAmout = 14;
        player.SkipAmount = 9;
        users.Update(player, null);

        _game.Load(SceneNames.Login);
        _game.RunUntilScene(SceneNames.Home);

        var again = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        Assert.Equal(player.Id, again.Id);
        Assert.Equal((1234, "Capivara", 10, 9), (again.Money, again.Name, again.BombAmout, again.SkipAmount));
    }
}
