/*
 * Covers who the player is: how the session reads its cookies, what sign-in stores and when it
 * answers. ServiceHost runs the sign-in and sets the cookies, after which services built on the
 * same runtime see that user. The last tests steer the fake games service to show when a rating is
 * reported and who waits for the report.
 */
namespace Marlivo.Game.Tests.Domain;

public sealed class SessionAndUserTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(null, null, "00000000-0000-0000-0000-000000000000", false)]
    [InlineData("not a guid", "t", "00000000-0000-0000-0000-000000000000", false)]
    [InlineData("", "t", "00000000-0000-0000-0000-000000000000", false)]
    [InlineData("0A1B2C3D-4E5F-6071-8293-A4B5C6D7E8F9", "t", "0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9", true)]
    [InlineData("0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9", "", "0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9", false)]
    public void Session_ReadsTheCookies(string? id, string? token, string expectedId, bool authenticated)
    {
        // A null leaves the cookie unset, which differs from storing an empty text, though both
        // must read the same.
        if (id is not null) ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.UserAuthenticationId, id);
        if (token is not null) ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.UserIdentifierToken, token);

        var session = new UserSessionService(_host.Runtime.Settings);

        Assert.Equal(Guid.Parse(expectedId), session.UserId);
        Assert.Equal(token ?? "", session.UserIdentifierToken);
        // Both a readable id and a token are needed: the last case has a good id but an empty
        // token and stays signed out.
        Assert.Equal(authenticated, session.UserAuthenticated);
    }

    [Fact]
    public void ServiceBase_HasAUserOnlyAfterSignIn()
    {
        Assert.Null(new UserPowerupService(_host.Runtime.Data()).User);
        var user = _host.SignIn();
        Assert.Equal(user.Id, new UserPowerupService(_host.Runtime.Data()).User!.Id);
    }

    [Fact]
    public void FirstSignIn_StoresTheUserWithItsIdAsToken_ALaterOneOnlyRenamesAndCapsTheStock()
    {
        var first = _host.SignIn(new User { Name = "Ana", Money = 50 });
        Assert.NotEqual(Guid.Empty, first.Id);
        Assert.Equal(first.Id.ToString("D"), first.IdentifierToken);
        _host.Edit(u => { u.Score = 3500; u.BombAmout = 14; u.SkipAmount = 9; u.PlusTimerAmount = 10; });

        var again = _host.SignIn(new User { Name = "Bia", Money = 999 });
        var stored = _host.StoredUser();
        Assert.Equal(first.Id, again.Id);
        // Only the name is taken from the later sign-in. The 999 is ignored, so signing in cannot
        // overwrite stored money.
        Assert.Equal(("Bia", 50, 3500f), (stored.Name, stored.Money, stored.Score));
        // Stocks are capped at 10: 14 drops to 10, while 9 and 10 stay.
        Assert.Equal((10, 9, 10), (stored.BombAmout, stored.SkipAmount, stored.PlusTimerAmount));

        _host.SignIn(new User());
        Assert.Equal("Bia", _host.StoredUser().Name);
        Assert.Equal(first.Id, new UserService(_host.Runtime.Data()).GetUserInfo()!.Id);
        Assert.Null(new UserService(_host.Runtime.Data()).GetBy(Guid.NewGuid()));
    }

    [Fact]
    public void SignIn_AnswersOnlyAfterTheRatingPublicationAnswers()
    {
        _host.SignIn();
        _host.Edit(u => u.Score = 736.5f);
        // Set after the first sign-in, because the host's SignIn expects its answer before it
        // returns.
        _host.Games.HoldReports = true;
        var answered = false;

        new UserService(_host.Runtime.Data()).CreateIfNotExisting(new User(), (_, _, _) => answered = true);
        Assert.False(answered);
        // The rating is reported in hundredths: 736.5 × 100 = 73650.
        Assert.Equal((73650L, "marlivo_rating_all_time"), _host.Games.Reported.Last());

        _host.Games.ReleaseReports();
        Assert.True(answered);
    }

    [Fact]
    public void Update_WithoutAGamesSignIn_StillStoresAndAnswers_WithoutReporting()
    {
        var user = _host.SignIn();
        _host.Games.IsAuthenticated = false;
        user.Money = 5;
        User? answered = null;

        new UserService(_host.Runtime.Data()).Update(user, u => answered = u);

        Assert.Same(user, answered);
        Assert.Equal(5, _host.StoredUser().Money);
        // The list is empty although the first sign-in ran while authenticated, so that sign-in
        // reported nothing either.
        Assert.Empty(_host.Games.Reported);
    }
}
