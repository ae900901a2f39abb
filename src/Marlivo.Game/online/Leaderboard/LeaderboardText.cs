namespace Marlivo.Module;

/// <summary>The player's own place, handed from the ranking to the information panel.</summary>
public sealed class LeaderboardPositionInfoSettings
{
    public int PositionIndex;
    public string Position = "";
    public string Name = "";
    public string Score = "";
    public Texture? ScorePicture;
}

/// <summary>One row of the ranking.</summary>
public sealed class LeaderboardPosition : Component
{
    public Label? Position, Score;
    public new Label? Name;
    public Picture? Picture, Background, TrophyPicture;
    public Color32 Active = new(255, 197, 49);
    public Color32 Default = new(59, 49, 117);

    public void SetTrophy(TrophyType trophyType)
    {
        if (TrophyPicture is null) return;
        TrophyPicture.Sprite = LeaderboardText.TrophyPicture(Runtime, trophyType);
    }

    public void SetCurrent(bool current)
    {
        if (Background is not null) Background.Color = current ? Active : Default;
    }
}

public static class LeaderboardText
{
    /// <summary>"5.830 XP" for a rating of 5830 (a leaderboard value of 583000), as every XP reads.</summary>
    public static string Score(float rating) => XpText.Amount(rating);

    public static Texture? TrophyPicture(Runtime runtime, TrophyType type)
    {
        try
        {
            return runtime.Resources.Picture(TrophySettings.Load(runtime)?.GetBy(type));
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }
}
