/*
 * Holds the named colours, the quiz categories and the order of the wheel's sectors as fixed
 * tables shared by the drawing code. ColourOf links the last two by turning a sector id into its
 * colour. Ids are matched exactly, so a category id must be spelled the same in both tables.
 */
namespace Marlivo.ArtGen;

/// <summary>The app's colours; docs/visual-style.md lists the same values.</summary>
public static class Palette
{
    public static readonly Rgba Background = Rgba.Hex("#2B2257");
    public static readonly Rgba BackgroundTop = Rgba.Hex("#3A2F78");
    public static readonly Rgba BackgroundBottom = Rgba.Hex("#1C1640");
    public static readonly Rgba Surface = Rgba.Hex("#3B3175");
    public static readonly Rgba Panel = Rgba.Hex("#FFFFFF");
    public static readonly Rgba TextDark = Rgba.Hex("#2B2257");
    public static readonly Rgba TextLight = Rgba.Hex("#FFFFFF");
    public static readonly Rgba TextMuted = Rgba.Hex("#B9B2E6");
    public static readonly Rgba TextDarkMuted = Rgba.Hex("#6B6591");
    public static readonly Rgba Accent = Rgba.Hex("#FFC531");
    public static readonly Rgba AccentDeep = Rgba.Hex("#F29A0B");
    public static readonly Rgba Primary = Rgba.Hex("#7B61FF");
    public static readonly Rgba Right = Rgba.Hex("#2EC26A");
    public static readonly Rgba Wrong = Rgba.Hex("#E5484D");
    public static readonly Rgba Coral = Rgba.Hex("#FF5A6E");
    public static readonly Rgba Navy = Rgba.Hex("#241C4A");
    public static readonly Rgba Empty = Rgba.Hex("#9D97C4");

    public static readonly Rgba BrasilGreen = Rgba.Hex("#1E9E4A");
    public static readonly Rgba BrasilBlue = Rgba.Hex("#2446A8");

    /// <summary>
    /// Has the same value as Accent but is a separate field, so changing one does not change the
    /// other.
    /// </summary>
    public static readonly Rgba Gold = Rgba.Hex("#FFC531");
    public static readonly Rgba GoldLight = Rgba.Hex("#FFE58A");
    public static readonly Rgba GoldDark = Rgba.Hex("#D98A06");
    public static readonly Rgba Silver = Rgba.Hex("#C3CCDA");
    public static readonly Rgba SilverLight = Rgba.Hex("#F3F6FA");
    public static readonly Rgba SilverDark = Rgba.Hex("#8591A6");
    public static readonly Rgba Bronze = Rgba.Hex("#D98A4E");
    public static readonly Rgba BronzeLight = Rgba.Hex("#F5BC8C");
    public static readonly Rgba BronzeDark = Rgba.Hex("#9C5526");

    public sealed record Category(string Id, string Name, Rgba Colour);

    /// <summary>
    /// The logo draws one ring segment per entry, in this order, starting at the top. Ten entries
    /// give 36° each, and adding one narrows them all.
    /// </summary>
    public static readonly Category[] Categories =
    [
        new("historia", "História", Rgba.Hex("#E5A33B")),
        new("geografia", "Geografia", Rgba.Hex("#2FA39A")),
        new("ciencias", "Ciências", Rgba.Hex("#3C8DDE")),
        new("esportes", "Esportes", Rgba.Hex("#E9603D")),
        new("artes", "Arte e Literatura", Rgba.Hex("#B65BD3")),
        new("musica", "Música", Rgba.Hex("#E0478F")),
        new("cinema", "Cinema e TV", Rgba.Hex("#6A5AE0")),
        new("tecnologia", "Tecnologia", Rgba.Hex("#4A5568")),
        new("natureza", "Natureza e Animais", Rgba.Hex("#4CAF50")),
        new("brasil", "Brasil", Rgba.Hex("#F2C230")),
    ];

    /// <summary>Clockwise from the top, one entry per 30° sector.</summary>
    public static readonly string[] WheelOrder =
    [
        "historia", "geografia", "ciencias", "coroa", "esportes", "artes",
        "musica", "coroa", "cinema", "tecnologia", "natureza", "brasil",
    ];

    /// <summary>
    /// "coroa" is a wheel sector without an entry in Categories, so it is answered before the
    /// search. It stands at indexes 3 and 7 of WheelOrder, which puts it at 90° and 210°; the ten
    /// categories fill the other places once each. Any other unknown id makes First throw an
    /// InvalidOperationException.
    /// </summary>
    public static Rgba ColourOf(string id) =>
        id == "coroa" ? Gold : Categories.First(c => c.Id == id).Colour;
}
