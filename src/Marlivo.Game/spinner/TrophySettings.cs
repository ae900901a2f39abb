namespace Marlivo.Game.Spinner;

/// <summary>The picture of each trophy type, for the displays that show a trophy by its type.</summary>
public sealed class TrophySettings
{
    public const string ResourceName = "TrophySettings";

    public List<TrophySettingsItem> SettingsItems { get; set; } = new();

    /// <summary>The picture name of the first item of that type; a type the table does not hold is an error.</summary>
    public string? GetBy(TrophyType trophyType)
    {
        foreach (var item in SettingsItems)
            if (item.TrophyType == trophyType) return item.PictureName;
        throw new KeyNotFoundException($"TrophySettings holds no picture for {trophyType}");
    }

    public static TrophySettings? Load(Runtime runtime) => GameConfigurationLoader.Load<TrophySettings>(runtime, ResourceName);
}

public sealed class TrophySettingsItem
{
    public TrophyType TrophyType { get; set; }
    [JsonPropertyName("Picture")] public string? PictureName { get; set; }
}

/// <summary>Bronze, silver and gold pictures as the displays pick them: any other type gives the fallback.</summary>
internal static class TrophyPictures
{
    public static Texture? For(TrophyType type, Texture? bronze, Texture? silver, Texture? gold, Texture? fallback) => type switch
    {
        TrophyType.Bronze => bronze,
        TrophyType.Silver => silver,
        TrophyType.Gold => gold,
        _ => fallback,
    };
}
