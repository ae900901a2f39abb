namespace Marlivo.Core.Balance;

/// <summary>A trophy level and the rating it stands for.</summary>
public sealed class TrophyRating
{
    public TrophyRating() { }

    public TrophyRating(TrophyType trophyType, float rating)
    {
        TrophyType = trophyType;
        Rating = rating;
    }

    public TrophyType TrophyType { get; set; }
    public float Rating { get; set; }
}
