/*
 * Starts each case with 4000 coins saved, opens one scene and reads its coin counter before and
 * after a reward is paid through CheckoutService. The reward is not announced to the screen by the
 * test, so the counter has to pick it up by itself.
 */
namespace Marlivo.Game.Tests.Store;

/// <summary>The coin counter of every screen: the Brazilian format, and live when a reward is paid.</summary>
public sealed class CoinCounterTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public CoinCounterTests()
    {
        _game.BootToHome();
        var user = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        user.Money = 4000;
        new Marlivo.Infrastructure.Sqlite.Repositories.UserRepository(_game.Runtime.Settings).Update(user);
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Home", "Canvas/Home/Coins/Value")]
    [InlineData("Shopping", "Canvas/Shopping/Header/Coins/Value")]
    [InlineData("ChoiceGame", "Canvas/ChoiceGame/Header/Coins/Counter")]
    [InlineData("Game", "Canvas/Game/Header/Coins/Counter")]
    public void EveryCounter_ReadsTheSame_AndFollowsAPaidReward(string scene, string counter)
    {
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "historia");
        _game.Load(scene);
        _game.RunFrames(2);
        Assert.Equal("4.000", _game.Host.ReadText(counter));

        // Paid as the reward popups and wheels pay.
        new CheckoutService(_game.Runtime.Data()).Reward(1500);
        // The counter polls, so one full interval must pass; the extra 0.05 s is margin. 4000 +
        // 1500 reads "5.500".
        _game.RunSeconds(CoinsModule.PollInterval + 0.05);
        Assert.Equal("5.500", _game.Host.ReadText(counter));
    }
}
