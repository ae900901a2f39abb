namespace Marlivo.Infrastructure.Online;

/// <summary>One line of a leaderboard as the games service ranks it.</summary>
public readonly record struct GameScore(string UserId, long Value, int Rank);

/// <summary>A player's public profile on the games service.</summary>
public readonly record struct GameProfile(string Id, string Name);

/// <summary>
/// The games service: sign-in, scores reported to leaderboards, all-time rankings and player profiles.
/// Operations never throw to their caller; they answer through the callback with a success flag.
/// </summary>
public interface IGamesService
{
    bool IsAuthenticated { get; }
    /// <summary>The signed-in player's id; empty before sign-in.</summary>
    string UserId { get; }
    /// <summary>The signed-in player's name; empty before sign-in.</summary>
    string UserName { get; }

    void Authenticate(Action<bool> callback);
    void ReportScore(long score, string leaderboardId, Action<bool> callback);
    /// <summary>The all-time scores of a leaderboard, best first.</summary>
    void LoadScores(string leaderboardId, Action<bool, IReadOnlyList<GameScore>> callback);
    /// <summary>The profiles of the ids that the service knows; unknown ids are left out.</summary>
    void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<GameProfile>> callback);
}
