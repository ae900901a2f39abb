namespace Marlivo.Core.Multplayer;

/// <summary>
/// What a rated two-player match came to, for the local player. The trophy lists are the ones won (at most four
/// each); the performances are the ones the outcome was rated on.
/// </summary>
public sealed record MultiplayerMatchResult(
    float Points, float Rating, RatingService.RatingMathStatus Status, TrophyType Trophy,
    IReadOnlyList<TrophyType> PlayerOneTrophies, IReadOnlyList<TrophyType> PlayerTwoTrophies,
    float PlayerOnePerformance, float PlayerTwoPerformance, TrophyType PlayerOneRoundTrophy, MatchEnding Ending)
{
    /// <summary>The player's rating before the match.</summary>
    public float Before { get; init; }
}

/// <summary>
/// Rates a two-player match once: both seats' raced trophies (the rating pads missing slots with bronze, as its rules
/// ask; the lists shown stay the ones won), the player's new rating saved. A player who left, or lost the server,
/// loses whatever the trophies say; one whose opponent left wins.
/// </summary>
public static class MultiplayerMatchRating
{
    private static async Task UpdateOnceSignedIn(IGamesService games, UserService users, User user)
    {
        await games.AuthenticateAsync();
        users.Update(user, _ => { });
    }

    public static MultiplayerMatchResult Apply(MultiplayerManager manager)
    {
        var ratings = new RatingService(manager.Runtime.Data());
        var one = MultiplayerManager.Raced(manager.PlayerOneTrophies);
        var two = MultiplayerManager.Raced(manager.PlayerTwoTrophies);
        var paddedOne = one.ToList();
        var paddedTwo = two.ToList();
        TrophyFinalMatchMultiplayerPopup.PadWithBronze(paddedOne);
        TrophyFinalMatchMultiplayerPopup.PadWithBronze(paddedTwo);
        var (p1, t1) = ratings.CreateRating(paddedOne, RatingService.RatingType.Round);
        var (p2, t2) = ratings.CreateRating(paddedTwo, RatingService.RatingType.Round);
        // The seat that left counts nothing, below whatever the other reached.
        var ending = manager.Ending;
        var (rateOne, rateTwo) = ending switch
        {
            MatchEnding.Left or MatchEnding.ConnectionLost => (0f, Math.Max(p2, 1f)),
            MatchEnding.OpponentLeft => (Math.Max(p1, 1f), 0f),
            _ => (p1, p2),
        };
        var (points, rating, status, trophy) = ratings.CreateRating(
            (manager.PlayerOneInfo.Score, rateOne, t1), (manager.PlayerTwoInfo.Score, rateTwo, t2));
        manager.MarkRated();

        var users = new UserService(manager.Runtime.Data());
        if (users.GetUserInfo() is { } user)
        {
            user.Score = rating;
            user.TrophyType = trophy;
            // A match played without opening the ranking first is not signed in to the games service yet: sign in,
            // so the rating (even an unchanged 0) reaches the board the other seat reads.
            var games = GamesServices.For(manager.Runtime);
            if (games.IsAuthenticated) users.Update(user, _ => { });
            else manager.Runtime.Dispatcher.Watch(UpdateOnceSignedIn(games, users, user));
        }
        else Log.Warning("No signed-in player to keep the match's rating");
        if (ending is MatchEnding.Left or MatchEnding.ConnectionLost)
            Log.Info($"Two-player match left before its end: rated as a defeat ({points} points)");
        var result = new MultiplayerMatchResult(points, rating, status, trophy, one, two, rateOne, rateTwo, t1, ending)
        {
            Before = manager.PlayerOneInfo.Score,
        };
        manager.LastResult = result;
        return result;
    }
}
