namespace Marlivo.Infrastructure.FireBase.Repositories;

/// <summary>Reads the all-time ranking from the games service and turns it into leaderboard lines with profiles.</summary>
public sealed class LeaderboardRepository
{
    private readonly Runtime _runtime;
    private RatingService? ratingService;

    // Made when a ranking is read: the rating settings come from MarlivoManager, which publishing does not need.
    private RatingService Rating => ratingService ??= new RatingService(_runtime.Data());

    public LeaderboardRepository(Runtime runtime) => _runtime = runtime;

    /// <summary>The ranking with its players' profiles; null when it could not be read whole (logged).</summary>
    public async Task<List<Leaderboard>?> GetLeaderboardRankingAsync()
    {
        var leaderboardId = LeaderboardSettings.CurrentId(_runtime);
        var scores = leaderboardId is null ? null : await GamesServices.For(_runtime).LoadScoresAsync(leaderboardId);
        if (scores is null)
        {
            Log.Error("Error retrieving leaderboard");
            return null;
        }
        return await WithProfilesAsync(scores);
    }

    private async Task<List<Leaderboard>?> WithProfilesAsync(IReadOnlyList<GameScore> leaderBoard)
    {
        var games = GamesServices.For(_runtime);
        var profiles = await games.LoadUsersAsync(leaderBoard.Select(s => s.UserId).ToList());
        var lines = new List<Leaderboard>();
        foreach (var score in leaderBoard)
        {
            // A line without its player would misplace everyone under it: none is shown.
            var profile = profiles.FirstOrDefault(p => p.Id == score.UserId);
            if (profile.Id is null) return null;
            lines.Add(new Leaderboard
            {
                IsCurrentUser = games.UserId == profile.Id,
                User = new User
                {
                    LoginId = profile.Id,
                    LoginUserName = profile.Name,
                    Name = profile.Name,
                    Score = score.Value,
                    TrophyType = Rating.GetTrophyRating(score.Value / 100, RatingService.RatingType.MatchMultiplayer),
                },
                Position = score.Rank,
            });
        }
        return lines;
    }
}
