namespace Marlivo.Game.Spinner;

/// <summary>
/// One entry of the wheel: a category (or a special sector) with its pictures, its colour in the chooser and the
/// resting angles of the wheel that select it. Authored in content, never changed by code.
/// </summary>
public class SpinnerEntity : ConfigurationAsset<string>
{
    /// <summary>Written to the log when the entry is drawn.</summary>
    public string Name { get; set; } = "";

    [JsonPropertyName("Image")] public string? ImageName { get; set; }
    [JsonPropertyName("BtnImage")] public string? BtnImageName { get; set; }
    [JsonPropertyName("BackgroundImage")] public string? BackgroundImageName { get; set; }

    [JsonConverter(typeof(HexColorConverter))]
    public Color32 ColorRepresentation { get; set; } = Color32.White;

    /// <summary>Drawing it turns the next game into a trophy-category game.</summary>
    public bool IsSpecialCategory { get; set; }

    /// <summary>Resting angles in whole degrees (0, −30, … −330) that select this entry.</summary>
    public List<int> Angles { get; set; } = new();

    public override string ToString() => $"SpinnerEntity({Id})";
}

/// <summary>
/// The authored wheel of the spinner screen: its entries in search order, and by id the entries that the category popup
/// skips and those that open the chooser. Read from config/SpinnerWheel.json as "SpinnerWheel".
/// </summary>
public sealed class SpinnerWheelSettings
{
    public const string ResourceName = "SpinnerWheel";

    public List<SpinnerEntity> Entries { get; set; } = new();
    [JsonPropertyName("SkipCategories")] public List<string> SkipCategoryIds { get; set; } = new();
    [JsonPropertyName("OpenWhenCategoryIs")] public List<string> OpenWhenCategoryIds { get; set; } = new();

    /// <summary>The entries named by the ids, as the same assets, in the order of the ids; unknown ids are left out.</summary>
    public SpinnerEntity[] EntriesOf(IEnumerable<string> ids)
        => ids.Select(id => Entries.FirstOrDefault(e => e.Id == id)).OfType<SpinnerEntity>().ToArray();

    [JsonIgnore] public SpinnerEntity[] SkipCategories => EntriesOf(SkipCategoryIds);
    [JsonIgnore] public SpinnerEntity[] OpenWhenCategoryIs => EntriesOf(OpenWhenCategoryIds);

    public static SpinnerWheelSettings? Load(Runtime runtime) => GameConfigurationLoader.Load<SpinnerWheelSettings>(runtime, ResourceName);
}
