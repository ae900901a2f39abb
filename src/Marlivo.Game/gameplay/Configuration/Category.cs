namespace Marlivo;

/// <summary>A quiz category: its id is the key by which questions, cookies, the wheel and challenges refer to it.</summary>
public class Category : ConfigurationAsset<string>
{
    public string Name { get; set; } = "";

    /// <summary>Texture name of the icon shown in the game header.</summary>
    [JsonPropertyName("Sprite")]
    public string? SpriteName { get; set; }

    [JsonConverter(typeof(HexColorConverter))]
    public Color32 HeaderColor { get; set; } = Color32.White;

    /// <summary>Background of the game scene while a question of this category is shown.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color32 BackgroundColor { get; set; } = Color32.White;

    [JsonPropertyName("HeaderBackgroundImage")]
    public string? HeaderBackgroundImageName { get; set; }

}
