namespace Marlivo.Server.Leaderboards;

/// <summary>
/// Which submissions a real player could have reached. One match moves the rating by at most a bounded amount
/// (a win at the highest step factor plus the low-level bonus: 3 × 30 × 0.5 + 775 = 820 rating points, 82,000 on
/// the leaderboard's ×100 scale), and matches take time. With a claimed match count m, no score above m × gain is
/// reachable, a rise over the last submitted score is at most (new matches) × gain, and the count never goes back.
/// Without one, a rise needs at least rise / gain matches.
/// <para>
/// Time: each account and leaderboard has a match clock (the stored "updated"). New matches move it on by the
/// shortest match each and must not move it past now. Before the first submission it stands at sign-up less
/// <see cref="OfflineMatches"/> shortest matches (what the device may have played before it went online); after a
/// submission it is never further back than one shortest match (so a match that ended just before the one before
/// it was sent still counts), so every later submission's matches fit the time since the previous one.
/// </para>
/// All arithmetic is on 128 bits: no claimed number wraps.
/// </summary>
public sealed class ScoreRules(long maxMatchGain, int minMatchSeconds)
{
    /// <summary>Matches a device may bring from before it signed up.</summary>
    public const int OfflineMatches = 50;

    public (StoredScore? Keep, string? Error) Decide(StoredScore? current, long accountCreatedMs, long score, long? claimedMatches, long nowMs)
    {
        if (score < 0)
            return (null, "score must not be negative");
        Int128 matchMs = minMatchSeconds * 1000L;
        Int128 clock = current?.Updated ?? (Int128)accountCreatedMs - OfflineMatches * matchMs;
        // Matches the time allows from the clock up to now; unlimited without a shortest match.
        var believable = matchMs == 0 ? Int128.MaxValue : Int128.Max(0, nowMs - clock) / matchMs;
        Int128 rise = (Int128)score - (current?.Last ?? 0);
        Int128 previous = current?.Matches ?? 0;
        Int128 matches;
        Int128 newMatches;
        if (claimedMatches is not { } claimed)
        {
            newMatches = rise <= 0 ? 0 : (rise + maxMatchGain - 1) / maxMatchGain;
            if (newMatches > believable)
            {
                return (null, current is null
                    ? $"score {score} takes {newMatches} matches, more than the time since sign-up allows"
                    : $"score rose by {rise}: that takes {newMatches} matches, more than the time since the last submission allows");
            }
            matches = previous + newMatches;
        }
        else
        {
            matches = claimed;
            if (matches < 0)
                return (null, "matches must not be negative");
            if (matches < previous)
                return (null, $"matches went back from {previous} to {matches}");
            if (score > matches * maxMatchGain)
                return (null, $"score {score} is unreachable in {matches} matches (one match adds at most {maxMatchGain})");
            newMatches = matches - previous;
            if (newMatches > believable)
            {
                return (null, current is null
                    ? $"{matches} matches is more than the time since sign-up allows (with {OfflineMatches} from before it)"
                    : $"{newMatches} matches since the last submission is more than the time allows");
            }
            if (rise > newMatches * maxMatchGain)
                return (null, $"score rose by {rise} in {newMatches} matches (one match adds at most {maxMatchGain})");
        }
        if (matches > long.MaxValue)
            return (null, "matches is too large");
        var moved = Int128.Max(clock + newMatches * matchMs, nowMs - matchMs);
        return (new StoredScore(Math.Max(current?.Best ?? 0, score), score, (long)matches, (long)Int128.Min(moved, nowMs)), null);
    }
}
