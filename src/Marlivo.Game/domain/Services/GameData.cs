namespace Marlivo.Core.Services;

/// <summary>
/// What the domain's services work on, handed to each one when it is made: the player's settings store, the run's
/// calendar, the database's repositories (made when asked for; they share the run's connection), the leaderboard the
/// player record is published to, and the configured round and rating settings (read when a service needs them).
/// The run's composition root makes one per run.
/// </summary>
public sealed class GameData
{
    public required ISettingsStore Settings { get; init; }
    public required TimeProvider Time { get; init; }
    public required Func<MatchRepository> Matches { get; init; }
    public required Func<RoundRepository> Rounds { get; init; }
    public required Func<LeaderboardService> Leaderboard { get; init; }
    public required Func<RoundSettings> RoundSettings { get; init; }
    public required Func<RatingSettings> RatingSettings { get; init; }
}
