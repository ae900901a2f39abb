namespace Marlivo.Infrastructure.FireBase.Repositories;

/// <summary>Reads the all-time ranking from the games service and turns it into leaderboard lines with profiles.</summary>
public sealed class LeaderboardRepository
{
    private readonly Runtime _runtime;
    private RatingService? ratingService;
    private Action<List<Leaderboard>, bool>? _callback;
    private List<Leaderboard> _leaderboards = [];

    // Made when a ranking is read: the rating settings come from MarlivoManager, which publishing does not need.
    private RatingService Rating => ratingService ??= new RatingService(_runtime.Data());

    public LeaderboardRepository(Runtime runtime) => _runtime = runtime;

    /// <summary>The callback hears only of a complete ranking; a failed load is logged and answers nothing.</summary>
    public void GetLeaderboardRanking(Action<List<Leaderboard>, bool> callback)
    {
        _callback = callback;
        var leaderboardId = LeaderboardSettings.CurrentId(_runtime);
        if (leaderboardId is null)
        {
            Log.Error("Error retrieving leaderboard");
            return;
        }
        GamesServices.For(_runtime).LoadScores(leaderboardId, (success, scores) =>
        {
            if (!success)
            {
                Log.Error("Error retrieving leaderboard");
                return;
            }
            LoadUsersAndDisplay(scores, callback);
        });
    }

    public void LoadUsersAndDisplay(IReadOnlyList<GameScore> leaderBoard, Action<List<Leaderboard>, bool> callback)
    {
        _callback = callback;
        var games = GamesServices.For(_runtime);
        var userIds = leaderBoard.Select(s => s.UserId).ToList();
        games.LoadUsers(userIds, profiles =>
        {
            _leaderboards = [];
            foreach (var score in leaderBoard)
            {
                var found = false;
                GameProfile profile = default;
                foreach (var p in profiles)
                {
                    if (p.Id != score.UserId) continue;
                    profile = p;
                    found = true;
                    break;
                }
                // A line without its player would misplace everyone under it: deliver nothing.
                if (!found) return;
                _leaderboards.Add(new Leaderboard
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
            _callback?.Invoke(_leaderboards, true);
        });
    }
}
