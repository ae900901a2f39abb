using Marlivo.Infrastructure.FireBase.Repositories;

namespace Marlivo.Core.Services.GooglePlay;

/// <summary>Publishes the player's rating to the all-time leaderboard and reads the ranking back.</summary>
public sealed class LeaderboardService
{
    private readonly LeaderboardRepository _leaderboardRepository;
    private readonly Runtime _runtime;

    public LeaderboardService(Runtime runtime)
    {
        _runtime = runtime;
        _leaderboardRepository = new LeaderboardRepository(runtime);
    }

    /// <summary>The leaderboard holds the rating times 100, truncated toward zero.</summary>
    public static long ToLeaderboardValue(float score)
    {
        // Kept in single precision, as the rating is: 736.5 gives 73650.
        var scaled = score * 100f;
        return (long)scaled;
    }

    /// <summary>Reports the user's rating; true when the games service took it.</summary>
    public async Task<bool> PublishReportRatingAsync(User user)
    {
        var games = GamesServices.For(_runtime);
        if (!games.IsAuthenticated) return false;
        var value = ToLeaderboardValue(user.Score);
        Log.Info($"reporting rating:{value}");
        var leaderboardId = LeaderboardSettings.CurrentId(_runtime);
        if (leaderboardId is null)
        {
            Log.Info("Update Score Fail");
            return false;
        }
        var success = await games.ReportScoreAsync(value, leaderboardId);
        Log.Info(success ? "Update Score Success" : "Update Score Fail");
        return success;
    }

    /// <inheritdoc cref="LeaderboardRepository.GetLeaderboardRankingAsync"/>
    public Task<List<Leaderboard>?> GetLeaderboardRankingAsync() => _leaderboardRepository.GetLeaderboardRankingAsync();
}
