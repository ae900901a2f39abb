using Marlivo.Server.Storage;

namespace Marlivo.Server.Leaderboards;

/// <summary>
/// Which submissions a real player could have reached. One match moves the rating by at most a bounded amount
/// (a win at the highest step factor plus the low-level bonus: 3 × 30 × 0.5 + 775 = 820 rating points, 82,000 on
/// the leaderboard's ×100 scale). So with m finished matches no score above m × gain is reachable, a rise over
/// the last submitted score is at most (new matches) × gain, the match count never goes back, and matches take
/// time: between two submissions at most 1 + elapsed / shortest match new matches are believed.
/// </summary>
public sealed class ScoreRules(long maxMatchGain, int minMatchSeconds)
{
    public (StoredScore? Keep, string? Error) Decide(StoredScore? current, long score, long? claimedMatches, long nowMs)
    {
        if (score < 0)
            return (null, "score must not be negative");
        var matches = claimedMatches ?? (current?.Matches ?? 0) + 1;
        if (matches < 0)
            return (null, "matches must not be negative");
        if (current is not null && matches < current.Matches)
            return (null, $"matches went back from {current.Matches} to {matches}");
        if (score > Reach(matches))
            return (null, $"score {score} is unreachable in {matches} matches (one match adds at most {maxMatchGain})");
        if (current is null)
            return (new StoredScore(score, score, matches, nowMs), null);
        var newMatches = matches - current.Matches;
        if (minMatchSeconds > 0 && newMatches > 1)
        {
            var believable = 1 + Math.Max(0, nowMs - current.Updated) / (minMatchSeconds * 1000L);
            if (newMatches > believable)
                return (null, $"{newMatches} matches since the last submission is more than the time allows");
        }
        if (score - current.Last > Reach(newMatches))
            return (null, $"score rose by {score - current.Last} in {newMatches} matches (one match adds at most {maxMatchGain})");
        return (new StoredScore(Math.Max(current.Best, score), score, matches, nowMs), null);
    }

    private long Reach(long matches) => matches > long.MaxValue / maxMatchGain ? long.MaxValue : matches * maxMatchGain;
}
