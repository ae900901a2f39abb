/*
 * Drives the store and leaderboard scenes through a booted game with the test ads installed. It
 * checks that a missing session token causes no redirect, how the text handed to Purchase picks a
 * power-up, and how often the store asks for a video when none can be had. The ads go in before
 * BootToHome, and changes to the session or the coins come after it.
 */
using Marlivo.Core.Purchase;
using Marlivo.Game.Online.Leaderboard;
using Marlivo.Game.Tests.Ads;

namespace Marlivo.Game.Tests.Store;

/// <summary>The store and ranking screens' own creation steps, and the store's wait for the next video.</summary>
public sealed class StoreScreenTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(SceneNames.Shopping)]
    [InlineData(SceneNames.Leaderboard)]
    public void AScreenWithItsOwnCreationStep_DoesNotSendASignedOutPlayerToLogin(string scene)
    {
        AdsFixture.Install(_game);
        _game.BootToHome();
        // Signed out: the session token is gone.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.UserIdentifierToken, "");
        Assert.False(new UserSessionService(_game.Runtime.Settings).UserAuthenticated);
        _game.Runtime.LoadScene(scene);
        // Thirty frames leave room for a late redirect. PendingScene is checked as well, to catch
        // one that was requested but not yet carried out.
        _game.RunFrames(30);
        Assert.Equal(scene, _game.Scene);
        Assert.Null(_game.Runtime.PendingScene);
    }

    /// <summary>
    /// "1" and "PlusTimer, Skip" are texts that Enum.Parse would accept, as a number and as a list,
    /// so a plain parse would not pass these cases.
    /// </summary>
    [Theory]
    [InlineData("Skip", "skip")]
    [InlineData("1", "bomb")]          // a number names no power-up
    [InlineData("PlusTimer, Skip", "bomb")]
    [InlineData("", "bomb")]
    public void APurchaseText_BuysThePowerUpItNames_AndAnythingElseBuysABomb(string text, string bought)
    {
        AdsFixture.Install(_game);
        _game.BootToHome();
        _game.Press("Canvas/Home/Modes/StoreButton");
        _game.RunUntilScene(SceneNames.Shopping);
        var users = new UserService(_game.Runtime.Data());
        var user = users.GetUserInfo()!;
        user.Money = 1000;
        new Marlivo.Infrastructure.Sqlite.Repositories.UserRepository(_game.Runtime.Settings).Update(user);
        // Read back after the 1000 coins are saved, so the differences below come from the
        // purchase alone.
        var before = users.GetUserInfo()!;

        _game.Component<StoreModule>("Canvas/Shopping").Purchase(text);

        var after = users.GetUserInfo()!;
        var gained = (after.BombAmout - before.BombAmout, after.PlusTimerAmount - before.PlusTimerAmount, after.SkipAmount - before.SkipAmount);
        Assert.Equal(bought switch { "bomb" => (1, 0, 0), "skip" => (0, 0, 1), _ => (0, 1, 0) }, gained);
    }

    [Fact]
    public void WhileNoVideoIsAvailable_TheStoreAsksForOneAfterEveryFullWait()
    {
        AdsFixture.Install(_game, fill: false);
        _game.BootToHome();
        _game.Press("Canvas/Home/Modes/StoreButton");
        _game.RunUntilScene(SceneNames.Shopping);
        var screen = _game.Component<ShoppingScreen>("Canvas/Shopping");
        // Recording starts here, so asks made while the scene was opening are not counted.
        var asks = AdsFixture.Times(_game, e => e.OnRewardEnable);

        // "00:00:10" between offers: two asks in 21 seconds, though the button was never available.
        _game.RunSeconds(21);
        // Asks fall at about 10 and 20 seconds; the third would come at 30. The countdown still
        // running shows that it rearms without a video.
        Assert.Equal(2, asks.Count);
        Assert.True(screen.countdownRunning);
    }
}
