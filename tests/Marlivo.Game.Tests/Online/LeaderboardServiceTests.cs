/*
 * Checks how LeaderboardService turns a player's Score into a published rating, and how it joins
 * scores with profiles into ranking lines. The tests set up the games service of a ServiceHost
 * first, then create a LeaderboardService on the host's runtime and compare its answer, or the
 * reports the host recorded, with the expected values. The last test replaces that games service
 * with a LocalGamesService, so the same calls go through its board file and seed players.
 */
using Marlivo.Core.Services.GooglePlay;
using Marlivo.Game.Tests.Domain;
using Marlivo.Game.Online.GamesService;

namespace Marlivo.Game.Tests.Online;

public sealed class LeaderboardServiceTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A result below one is still reported, as zero: 0.004 times 100 is 0.4, which becomes 0.
    /// </summary>
    [Theory]
    [InlineData(736.5f, 73650L)]
    [InlineData(0.004f, 0L)]
    [InlineData(787f, 78700L)]
    public async Task Publish_ReportsTheRatingTimesAHundred_Truncated(float score, long value)
    {
        Assert.True(await new LeaderboardService(_host.Runtime).PublishReportRatingAsync(new User { Score = score }));
        Assert.Equal([(value, "marlivo_rating_all_time")], _host.Games.Reported);
    }

    [Fact]
    public async Task Publish_NeedsNoGlobalManager()
    {
        // The manager is destroyed and a frame run before the service is created, so the publish
        // below happens with no Instance to lean on.
        _host.Runtime.Find("MarlivoManager")!.Destroy();
        _host.Runtime.Frame();
        Assert.Null(Marlivo.Core.MarlivoManager.Instance);

        Assert.True(await new LeaderboardService(_host.Runtime).PublishReportRatingAsync(new User { Score = 1 }));
    }

    [Fact]
    public async Task Publish_WhenNotSignedIn_AnswersFalseAndReportsNothing()
    {
        _host.Games.IsAuthenticated = false;
        Assert.False(await new LeaderboardService(_host.Runtime).PublishReportRatingAsync(new User { Score = 10 }));
        Assert.Empty(_host.Games.Reported);
    }

    [Fact]
    public async Task Ranking_BuildsOneLinePerScore_WithProfilesAndTrophyLevels()
    {
        _host.Games.Scores.AddRange([new("seed", 583000, 1), new("me", 73650, 2)]);
        // Profiles stand in the opposite order to the scores, so pairing them by position instead
        // of by id would swap the two names. The scores come back as loaded, not divided by 100.
        _host.Games.Profiles.AddRange([new("me", "Ana"), new("seed", "CapivaraSabida")]);

        var lines = await new LeaderboardService(_host.Runtime).GetLeaderboardRankingAsync();

        Assert.Equal(
            [("seed", "CapivaraSabida", 583000f, TrophyType.Gold, false, 1), ("me", "Ana", 73650f, TrophyType.Bronze, true, 2)],
            lines!.Select(l => (l.User!.LoginId, l.User.Name, l.User.Score, l.User.TrophyType, l.IsCurrentUser, l.Position)));
        Assert.Equal("Ana", lines![1].User!.LoginUserName);
    }

    [Fact]
    public async Task Ranking_WithAScoreWithoutProfile_DeliversNothing()
    {
        // "ghost" has no profile, and that makes the whole answer null; the line for "seed" is not
        // delivered alone.
        _host.Games.Scores.AddRange([new("seed", 583000, 1), new("ghost", 1000, 2)]);
        _host.Games.Profiles.Add(new("seed", "CapivaraSabida"));
        Assert.Null(await new LeaderboardService(_host.Runtime).GetLeaderboardRankingAsync());
    }

    [Fact]
    public async Task Ranking_ThatFailsToLoad_IsLoggedAndNotAnswered()
    {
        _host.Games.LoadSucceeds = false;
        List<Leaderboard>? lines;
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
            lines = await new LeaderboardService(_host.Runtime).GetLeaderboardRankingAsync();
        Assert.Null(lines);
        Assert.Contains("Error retrieving leaderboard", errors);
    }

    [Fact]
    public async Task LocalGamesService_PublishesAndRanksThePlayerAmongTheSeed()
    {
        var games = new LocalGamesService(_host.Runtime.Settings, _host.Runtime.DataDirectory, _host.Runtime.Resources.ContentRoot);
        _host.Runtime.Services.Set<IGamesService>(games);
        // The name has to be set before the sign-in, which takes the user name from it, and the
        // sign-in has to come before the publish, which answers false without one.
        _host.Runtime.Settings.SetString(LocalGamesService.ProfileNameKey, "Ana");
        await games.AuthenticateAsync();
        Assert.True(await new LeaderboardService(_host.Runtime).PublishReportRatingAsync(new User { Score = 3000 }));

        var lines = await new LeaderboardService(_host.Runtime).GetLeaderboardRankingAsync();

        var me = Assert.Single(lines!, l => l.IsCurrentUser);
        Assert.Equal(("Ana", 300000f), (me.User!.Name, me.User.Score));
        Assert.True(lines!.Count > 1);
        // Positions must already follow the scores from high to low. The sort is stable, so lines
        // with equal scores keep their order and cannot fail the comparison.
        Assert.Equal(lines.OrderByDescending(l => l.User!.Score).Select(l => l.Position), lines.Select(l => l.Position));
    }
}
