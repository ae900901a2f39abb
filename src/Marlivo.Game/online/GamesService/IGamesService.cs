namespace Marlivo.Game.Online.GamesService;

/// <summary>One line of a leaderboard as the games service ranks it.</summary>
public readonly record struct GameScore(string UserId, long Value, int Rank);

/// <summary>A player's public profile on the games service.</summary>
public readonly record struct GameProfile(string Id, string Name);

/// <summary>
/// The games service: sign-in, scores reported to leaderboards, all-time rankings and player profiles.
/// Operations never fail their task; they answer with a success flag (or null for a ranking that could not be read).
/// A service that answers later ends its tasks on the frame thread, so an await in a component comes back there.
/// </summary>
public interface IGamesService
{
    bool IsAuthenticated { get; }
    /// <summary>The signed-in player's id; empty before sign-in.</summary>
    string UserId { get; }
    /// <summary>The signed-in player's name; empty before sign-in.</summary>
    string UserName { get; }

    Task<bool> AuthenticateAsync();
    Task<bool> ReportScoreAsync(long score, string leaderboardId);
    /// <summary>The all-time scores of a leaderboard, best first; null when none could be read.</summary>
    Task<IReadOnlyList<GameScore>?> LoadScoresAsync(string leaderboardId);
    /// <summary>The profiles of the ids that the service knows; unknown ids are left out.</summary>
    Task<IReadOnlyList<GameProfile>> LoadUsersAsync(IReadOnlyList<string> userIds);
}
