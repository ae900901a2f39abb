namespace Marlivo.Core.Balance;

public enum GameBalanceType
{
    Rating = 0,
}

/// <summary>A balance settings asset; the manager holds a list of them and each service picks its kind.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(RatingSettings), "Rating")]
public class GameBalance
{
    public GameBalanceType GameBalanceType { get; set; }
}
