namespace Marlivo.Core.Services;

/// <summary>
/// Turns trophies into performances and performances into trophy levels, and moves a player's rating after a match
/// (an Elo-style step against the expected-score table).
/// </summary>
public sealed class RatingService
{
    public enum RatingType
    {
        Round = 0,
        MatchMultiplayer = 1,
        MatchLocal = 2,
    }

    public enum RatingMathStatus
    {
        Winner = 0,
        Tied = 1,
        Defeat = 2,
    }

    private RatingSettings? _ratingSettings;
    private RoundRepository? _roundRepository;
    private UserRepository? _userRepository;
    private readonly GameData? _data;

    /// <summary>With the run's rating settings, over its storage.</summary>
    public RatingService(GameData data) => _data = data;

    /// <summary>With given settings; the repositories open on first use, so pure computations need no storage.</summary>
    public RatingService(RatingSettings ratingSettings, RoundRepository? roundRepository = null, UserRepository? userRepository = null)
    {
        _ratingSettings = ratingSettings;
        _roundRepository = roundRepository;
        _userRepository = userRepository;
    }

    private RatingSettings Settings => _ratingSettings ??= Storage.RatingSettings();
    private RoundRepository Rounds => _roundRepository ??= Storage.Rounds();
    private UserRepository Users => _userRepository ??= new UserRepository(Storage.Settings);
    private GameData Storage => _data ?? throw new InvalidOperationException("this rating service was given no storage");

    /// <summary>The first rating entry of a balance list.</summary>
    public static RatingSettings SettingsAmong(IEnumerable<GameBalance>? balances)
        => balances?.FirstOrDefault(b => b.GameBalanceType == GameBalanceType.Rating) as RatingSettings
           ?? throw new InvalidOperationException("no rating settings among the game balances");

    /// <summary>The rating settings this service works with.</summary>
    public RatingSettings CurrentSettings() => Settings;

    /// <summary>A new map from trophy to weight on every read.</summary>
    public Dictionary<TrophyType, float> TrohpiesValues => new()
    {
        [TrophyType.Gold] = Settings.PointsWinner,
        [TrophyType.Silver] = Settings.PointsTied,
        [TrophyType.Bronze] = Settings.PointsDefeat,
    };

    /// <summary>Weighted trophy totals scaled to the common range; never negative.</summary>
    public float CreateRating(float totalOfGold, float totalOfSilver, float totalOfBronze, RatingType ratingType)
    {
        var performance = (totalOfGold + totalOfSilver + totalOfBronze) * Settings.Factor / Divisor(ratingType);
        return performance > 0 ? performance : 0;
    }

    public List<TrophyRating> GetTrophyRatingBy(RatingType type) => type switch
    {
        RatingType.MatchMultiplayer => Settings.TrophiesMatchRating,
        _ => Settings.TrophiesRoundRating,
    };

    /// <summary>The trophy of the nearest table entry; the earlier entry wins a tie.</summary>
    public TrophyType GetTrophyRating(float totalOfRound, RatingType ratingType)
    {
        var table = GetTrophyRatingBy(ratingType);
        if (table.Count == 0) throw new InvalidOperationException($"the trophy table of {ratingType} is empty");
        // OrderBy is stable, which keeps the table order among equal distances.
        return table.OrderBy(t => MathF.Abs(t.Rating - totalOfRound)).First().TrophyType;
    }

    public (float Rating, TrophyType TrophyType) CreateRating(IEnumerable<RoundTrophy> trophies, RatingType ratingType)
        => CreateRating(trophies.Select(t => t.TrophyType), ratingType);

    public (float Rating, TrophyType TrophyType) CreateRating(IEnumerable<TrophyType> trophies, RatingType ratingType)
    {
        int golds = 0, silvers = 0, bronzes = 0;
        foreach (var trophy in trophies)
        {
            switch (trophy)
            {
                case TrophyType.Gold: golds++; break;
                case TrophyType.Silver: silvers++; break;
                case TrophyType.Bronze: bronzes++; break;
            }
        }
        var weights = TrohpiesValues;
        var performance = CreateRating(weights[TrophyType.Gold] * golds, weights[TrophyType.Silver] * silvers,
            weights[TrophyType.Bronze] * bronzes, ratingType);
        return (performance, GetTrophyRating(performance, ratingType));
    }

    /// <summary>The local rating of a match from its round results; a round still being played counts for nothing.</summary>
    public (float Rating, TrophyType TrophyType) CreateRating(Guid matchId)
        => CreateRating(Rounds.GetAllTrophyByMatchId(matchId), RatingType.MatchLocal);

    /// <summary>The outcome for player one from the two performances.</summary>
    public (float Points, RatingMathStatus Status) CreatePointsMatch(float playerOneRating, float playerTwoRating)
    {
        if (playerOneRating > playerTwoRating) return (Settings.PointsWinner, RatingMathStatus.Winner);
        if (playerOneRating == playerTwoRating) return (Settings.PointsTied, RatingMathStatus.Tied);
        return (Settings.PointsDefeat, RatingMathStatus.Defeat);
    }

    /// <summary>
    /// Player one's rating step against player two; each side is (rating, performance, trophy level).
    /// Answers the points won or lost, the new rating, the outcome and the new trophy level.
    /// </summary>
    public (float Points, float Rating, RatingMathStatus Status, TrophyType TrophyType) CreateRating(
        (float Rating, float Performance, TrophyType TrophyType) playerOneRating,
        (float Rating, float Performance, TrophyType TrophyType) playerTwoRating)
    {
        var difference = playerOneRating.Rating - playerTwoRating.Rating;
        var row = ExpectedScoreTable.RowFor(difference);
        var expected = playerTwoRating.Rating > playerOneRating.Rating ? row.Higher : row.Lower;
        var (points, status) = CreatePointsMatch(playerOneRating.Performance, playerTwoRating.Performance);
        var k = Factor(playerOneRating.TrophyType);

        var raw = (points - expected) * k * Settings.Percentage + playerOneRating.Rating;
        var newRating = RoundEven(raw);
        var change = MathF.Abs(newRating - playerOneRating.Rating);
        if (status == RatingMathStatus.Defeat)
        {
            newRating = playerOneRating.Rating - change;
            if (newRating < 0) newRating = 0;
        }
        newRating = RoundEven(newRating);
        return (RoundEven(change), newRating, status, GetTrophyRating(newRating, RatingType.MatchMultiplayer));
    }

    /// <summary>Moves the stored user's rating after a finished local match against the fixed virtual opponent.</summary>
    public void SaveLocalGamePlayScore(TrophyType trophyType, float rating, Guid userId, Guid matchId = default)
    {
        var user = Users.Get(userId) ?? throw new InvalidOperationException($"no stored user {userId}");
        (user.Score, user.TrophyType) = LocalScoreAfter(user.Score, trophyType, rating);
        if (matchId != Guid.Empty) user.LastRatedMatchId = matchId;
        // The leaderboard hears of it with the user's next save through the user service.
        Users.Update(user);
    }

    /// <summary>A player's rating and trophy level after a local match with that trophy and performance.</summary>
    public (float Score, TrophyType Level) LocalScoreAfter(float score, TrophyType matchTrophy, float rating)
    {
        var (_, newRating, _, trophy) = CreateRating((score, rating, matchTrophy), (score, Settings.LocarUserScore, matchTrophy));
        return (trophy == TrophyType.Bronze ? newRating + Settings.PlusCoreToLocalUser : newRating, trophy);
    }

    public (float Score, TrophyType TrophyType) GetRating(Guid userId)
    {
        var user = Users.Get(userId) ?? throw new InvalidOperationException($"no stored user {userId}");
        return (user.Score, user.TrophyType);
    }

    private float Divisor(RatingType type) => type switch
    {
        RatingType.Round => Settings.RoundSize,
        RatingType.MatchMultiplayer => Settings.MatchMultiplayerSize,
        RatingType.MatchLocal => Settings.MatchLocalSize,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    private float Factor(TrophyType trophy) => trophy switch
    {
        TrophyType.None or TrophyType.Bronze => Settings.FactorBronze,
        TrophyType.Silver => Settings.FactorSilver,
        TrophyType.Gold => Settings.FactorGold,
        _ => Settings.FactorDefault,
    };

    private static float RoundEven(float value) => MathF.Round(MathF.Abs(value), MidpointRounding.ToEven);
}
