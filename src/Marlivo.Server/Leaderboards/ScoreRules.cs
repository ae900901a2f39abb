namespace Marlivo.Server.Leaderboards;

/// <summary>
/// Which submissions a real player could have reached. One match moves the rating by at most a bounded amount
/// (a win at the highest step factor plus the low-level bonus: 3 × 30 × 0.5 + 775 = 820 rating points, 82,000 on
/// the leaderboard's ×100 scale), and matches take time: between two submissions at most 1 + elapsed / shortest
/// match new matches are believed. With a claimed match count m, no score above m × gain is reachable, a rise over
/// the last submitted score is at most (new matches) × gain, and the count never goes back. Without one, a rise
/// needs at least rise / gain matches, which must fit in the time since the last submission; the first submission
/// then stands on the history the device had before it (as many matches as its score needs).
/// </summary>
public sealed class ScoreRules(long maxMatchGain, int minMatchSeconds)
{
    public (StoredScore? Keep, string? Error) Decide(StoredScore? current, long score, long? claimedMatches, long nowMs)
    {
        if (score < 0)
            return (null, "score must not be negative");
        var believable = current is null || minMatchSeconds == 0
            ? long.MaxValue
            : 1 + Math.Max(0, nowMs - current.Updated) / (minMatchSeconds * 1000L);
        var rise = score - (current?.Last ?? 0);
        long matches;
        if (claimedMatches is not { } claimed)
        {
            var needed = rise <= 0 ? 0 : (rise + maxMatchGain - 1) / maxMatchGain;
            if (needed > believable)
                return (null, $"score rose by {rise}: that takes {needed} matches, more than the time since the last submission allows");
            matches = (current?.Matches ?? 0) + needed;
        }
        else
        {
            matches = claimed;
            if (matches < 0)
                return (null, "matches must not be negative");
            if (current is not null && matches < current.Matches)
                return (null, $"matches went back from {current.Matches} to {matches}");
            if (score > Reach(matches))
                return (null, $"score {score} is unreachable in {matches} matches (one match adds at most {maxMatchGain})");
            if (current is not null)
            {
                var newMatches = matches - current.Matches;
                if (newMatches > believable)
                    return (null, $"{newMatches} matches since the last submission is more than the time allows");
                if (rise > Reach(newMatches))
                    return (null, $"score rose by {rise} in {newMatches} matches (one match adds at most {maxMatchGain})");
            }
        }
        return (new StoredScore(Math.Max(current?.Best ?? 0, score), score, matches, nowMs), null);
    }

    private long Reach(long matches) => matches > long.MaxValue / maxMatchGain ? long.MaxValue : matches * maxMatchGain;
}
