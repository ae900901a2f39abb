namespace Marlivo.App.UI;

/// <summary>The colours of the visual style (docs/visual-style.md).</summary>
public static class Palette
{
    /// <summary>
    /// Fills the screen as a plain colour when the background picture is missing.
    /// </summary>
    public static readonly Color32 Background = Color32.FromHex("#2B2257");
    public static readonly Color32 BackgroundTop = Color32.FromHex("#3A2F78");
    public static readonly Color32 BackgroundBottom = Color32.FromHex("#1C1640");
    /// <summary>Raised areas on the background (cards, bars).</summary>
    public static readonly Color32 Surface = Color32.FromHex("#3B3175");
    public static readonly Color32 Panel = Color32.FromHex("#FFFFFF");
    public static readonly Color32 TextDark = Color32.FromHex("#2B2257");
    public static readonly Color32 TextLight = Color32.FromHex("#FFFFFF");
    public static readonly Color32 TextMuted = Color32.FromHex("#B9B2E6");
    public static readonly Color32 Accent = Color32.FromHex("#FFC531");
    public static readonly Color32 AccentDeep = Color32.FromHex("#F29A0B");
    /// <summary>
    /// Also the answer for unknown category ids and the default fill of level sliders, so a change
    /// here shows in those places too.
    /// </summary>
    public static readonly Color32 Primary = Color32.FromHex("#7B61FF");
    public static readonly Color32 Right = Color32.FromHex("#2EC26A");
    public static readonly Color32 Wrong = Color32.FromHex("#E5484D");
    public static readonly Color32 Coral = Color32.FromHex("#FF5A6E");
    public static readonly Color32 Navy = Color32.FromHex("#241C4A");
    /// <summary>Slots not won yet, disabled things.</summary>
    public static readonly Color32 Empty = Color32.FromHex("#9D97C4");
    /// <summary>
    /// Must stay declared above the category table: static fields initialise in textual order, and
    /// the table copies this value for "coroa".
    /// </summary>
    public static readonly Color32 Gold = Color32.FromHex("#FFC531");
    public static readonly Color32 Silver = Color32.FromHex("#C3CCDA");
    public static readonly Color32 Bronze = Color32.FromHex("#D98A4E");

    /// <summary>
    /// Keys compare ordinally, so case and accents matter: "Historia" misses "historia" and gets
    /// Primary.
    /// </summary>
    private static readonly Dictionary<string, Color32> CategoryColours = new(StringComparer.Ordinal)
    {
        ["historia"] = Color32.FromHex("#E5A33B"),
        ["geografia"] = Color32.FromHex("#2FA39A"),
        ["ciencias"] = Color32.FromHex("#3C8DDE"),
        ["esportes"] = Color32.FromHex("#E9603D"),
        ["artes"] = Color32.FromHex("#B65BD3"),
        ["musica"] = Color32.FromHex("#E0478F"),
        ["cinema"] = Color32.FromHex("#6A5AE0"),
        ["tecnologia"] = Color32.FromHex("#4A5568"),
        ["natureza"] = Color32.FromHex("#4CAF50"),
        ["brasil"] = Color32.FromHex("#F2C230"),
        ["coroa"] = Gold,
    };

    /// <summary>The colour of a category id; the primary colour for an unknown one.</summary>
    public static Color32 Category(string id) => CategoryColours.GetValueOrDefault(id, Primary);

    /// <summary>A darker shade (pressed looks, borders, backgrounds behind a colour).</summary>
    public static Color32 Darker(Color32 c, float amount = 0.25f)
        => new((byte)(c.R * (1 - amount)), (byte)(c.G * (1 - amount)), (byte)(c.B * (1 - amount)), c.A);

    /// <summary>Dark text on light colours, light text on dark ones.</summary>
    public static Color32 TextOn(Color32 c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 170 ? TextDark : TextLight;
}

/// <summary>Font sizes on the 1080 x 1920 canvas.</summary>
public static class FontSizes
{
    public const float Title = 88;
    /// <summary>
    /// Used for screen headers and popup titles alike.
    /// </summary>
    public const float Heading = 56;
    /// <summary>
    /// The default for labels and buttons; a label may shrink its text from here, with 24 set as
    /// its minimum.
    /// </summary>
    public const float Body = 44;
    public const float Answer = 46;
    public const float Small = 32;
}
