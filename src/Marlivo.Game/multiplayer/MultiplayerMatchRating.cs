namespace Marlivo.Core.Multplayer;

/// <summary>What a rated two-player match came to, for the local player.</summary>
public sealed record MultiplayerMatchResult(
    float Points, float Rating, RatingService.RatingMathStatus Status, TrophyType Trophy,
    IReadOnlyList<TrophyType> PlayerOneTrophies, IReadOnlyList<TrophyType> PlayerTwoTrophies,
    float PlayerOnePerformance, float PlayerTwoPerformance, TrophyType PlayerOneRoundTrophy)
{
    /// <summary>The player's rating before the match.</summary>
    public float Before { get; init; }
}

/// <summary>
/// Rates a two-player match once: both seats' raced trophies (padded with bronze, as the rating rules ask), the
/// player's new rating saved. A player who left loses, whatever the trophies say.
/// </summary>
public static class MultiplayerMatchRating
{
    public static MultiplayerMatchResult Apply(MultiplayerManager manager, bool left = false)
    {
        var ratings = new RatingService(manager.Runtime);
        manager.PlayerOneTrophies = MultiplayerManager.Raced(manager.PlayerOneTrophies);
        manager.PlayerTwoTrophies = MultiplayerManager.Raced(manager.PlayerTwoTrophies);
        TrophyFinalMatchMultiplayerPopup.PadWithBronze(manager.PlayerOneTrophies);
        TrophyFinalMatchMultiplayerPopup.PadWithBronze(manager.PlayerTwoTrophies);
        var (p1, t1) = ratings.CreateRating(manager.PlayerOneTrophies, RatingService.RatingType.Round);
        var (p2, t2) = ratings.CreateRating(manager.PlayerTwoTrophies, RatingService.RatingType.Round);
        // The outcome of a left match is a defeat: the leaver's performance counts below the opponent's.
        var (rateOne, rateTwo) = left ? (0f, Math.Max(p2, 1f)) : (p1, p2);
        var (points, rating, status, trophy) = ratings.CreateRating(
            (manager.PlayerOneInfo.Score, rateOne, t1), (manager.PlayerTwoInfo.Score, rateTwo, t2));
        manager.MarkRated();

        var users = new UserService(manager.Runtime);
        if (users.GetUserInfo() is { } user)
        {
            user.Score = rating;
            user.TrophyType = trophy;
            users.Update(user, _ => { });
        }
        else Log.Warning("No signed-in player to keep the match's rating");
        if (left) Log.Info($"Two-player match left before its end: rated as a defeat ({points} points)");
        return new MultiplayerMatchResult(points, rating, status, trophy, manager.PlayerOneTrophies.ToList(),
            manager.PlayerTwoTrophies.ToList(), p1, p2, t1) { Before = manager.PlayerOneInfo.Score };
    }
}
