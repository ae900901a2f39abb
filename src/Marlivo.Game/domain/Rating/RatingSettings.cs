namespace Marlivo.Core.Balance;

/// <summary>The constants of the rating; a new asset holds these defaults.</summary>
public sealed class RatingSettings : GameBalance
{
    public RatingSettings() => GameBalanceType = GameBalanceType.Rating;

    /// <summary>Performance of the virtual opponent of a local match.</summary>
    public float LocarUserScore { get; set; } = 600;
    /// <summary>Added to a local player's new rating while the player is at bronze level.</summary>
    public float PlusCoreToLocalUser { get; set; } = 775;
    public float FactorDefault { get; set; } = 10;
    public float FactorBronze { get; set; } = 30;
    public float FactorSilver { get; set; } = 20;
    public float FactorGold { get; set; } = 10;
    public float Percentage { get; set; } = 0.5f;
    public float Factor { get; set; } = 400;
    public float PointsWinner { get; set; } = 3;
    public float PointsTied { get; set; } = 2.5f;
    public float PointsDefeat { get; set; } = 1.5f;
    public int RoundSize { get; set; } = 4;
    public int MatchMultiplayerSize { get; set; } = 1;
    public int MatchLocalSize { get; set; } = 2;

    // Replaced, not merged, when the asset lists its own entries.
    public List<TrophyRating> TrophiesRoundRating { get; set; } =
    [
        new(TrophyType.Gold, 1200), new(TrophyType.Gold, 1100), new(TrophyType.Silver, 1000),
        new(TrophyType.Silver, 900), new(TrophyType.Bronze, 600),
    ];

    public List<TrophyRating> TrophiesMatchRating { get; set; } =
    [
        new(TrophyType.Gold, 5800), new(TrophyType.Gold, 5000), new(TrophyType.Silver, 3800),
        new(TrophyType.Silver, 3200), new(TrophyType.Bronze, 2400),
    ];
}
