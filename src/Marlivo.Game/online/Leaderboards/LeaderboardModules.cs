/*
 * Holds the ranking's display pieces: the data for the player's own place, the row component, and
 * the helpers that turn a rating into text and a trophy type into a picture. A row gets its trophy
 * through LeaderboardText, using its own Runtime.
 */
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
        // A trophy without a picture assigns null here, which clears the previous one.
        TrophyPicture.Sprite = LeaderboardText.TrophyPicture(Runtime, trophyType);
    }

    public void SetCurrent(bool current)
    {
        if (Background is not null) Background.Color = current ? Active : Default;
    }
}

public static class LeaderboardText
{
    /// <summary>"736.50 XP" for a leaderboard value of 73650, in the device's number style.</summary>
    public static string Score(float rating)
    {
        // Rounds to two places. The decimal parsed from this text keeps its scale, so 736.5
        // becomes "736.50" and the zero survives the second formatting.
        var text = string.Format(CultureInfo.CurrentCulture, "{0:0.00}", rating);
        var number = decimal.Parse(text, NumberStyles.Number, CultureInfo.CurrentCulture);
        return string.Format(CultureInfo.CurrentCulture, "{0} XP", number);
    }

    public static Texture? TrophyPicture(Runtime runtime, TrophyType type)
    {
        // Only a missing key becomes null; other failures reach the caller.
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
