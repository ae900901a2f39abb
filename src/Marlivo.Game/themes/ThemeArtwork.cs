namespace Marlivo.Core;

/// <summary>
/// The themes' artwork that ships with the game (content/config/ThemeArtwork.json): the static pictures that stand
/// in for a theme's downloads when they fail, and the backgrounds the player can pick for the home screen.
/// </summary>
public sealed class ThemeArtwork
{
    public const string ResourceName = nameof(ThemeArtwork);
    public const string FilePath = "config/ThemeArtwork.json";

    /// <summary>Theme code → picture folder, e.g. "themes/carnaval" (holding background, icon, header, button).</summary>
    public List<ThemeArtworkEntry> Fallbacks { get; set; } = new();
    public List<ThemeBackgroundEntry> Backgrounds { get; set; } = new();

    /// <summary>The shipped artwork of these resources.</summary>
    public static ThemeArtwork? Load(ResourceStore resources) => resources.Load<ThemeArtwork>(ResourceName);

    /// <summary>Addresses of pictures that ship with the game: "marlivo:" then the picture's resource name.</summary>
    public const string ShippedScheme = "marlivo:";

    /// <summary>The resource name of a shipped address, or null for any other address.</summary>
    public static string? ShippedPicturePath(string? url)
    {
        var text = url?.Trim();
        if (text is null || !text.StartsWith(ShippedScheme, StringComparison.OrdinalIgnoreCase)) return null;
        var path = text[ShippedScheme.Length..].TrimStart('/');
        // Resource names only: no way out of the content folder.
        return path.Length == 0 || path.Contains("..") || Path.IsPathRooted(path) ? null : path;
    }

    /// <summary>An http(s) address on the reserved ".invalid" domain, which no name server answers.</summary>
    public static bool NeverResolves(string? url)
        => Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri)
           && (uri.Host.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase) || uri.Host.Equals("invalid", StringComparison.OrdinalIgnoreCase));

    /// <summary>The picture file of each role inside a theme's folder.</summary>
    public static string PictureOf(DynamicThemeTextureBelongTo role) => role switch
    {
        DynamicThemeTextureBelongTo.PopupBackground or DynamicThemeTextureBelongTo.QuestionBackground => "background",
        DynamicThemeTextureBelongTo.PopupIcon or DynamicThemeTextureBelongTo.QuestionIconHeader => "icon",
        DynamicThemeTextureBelongTo.PopupButton => "button",
        DynamicThemeTextureBelongTo.QuestionHeader => "header",
        _ => "",
    };

    /// <summary>The static picture for a theme's role, or null when the theme ships no artwork.</summary>
    public static Texture? StaticPicture(ResourceStore resources, string? code, DynamicThemeTextureBelongTo role)
    {
        var folder = Load(resources)?.Fallbacks.FirstOrDefault(f => string.Equals(f.Code, code, StringComparison.Ordinal))?.Pictures;
        var file = PictureOf(role);
        if (string.IsNullOrEmpty(folder) || file.Length == 0) return null;
        return resources.LoadTexture(folder + "/" + file);
    }

    /// <summary>The selectable home backgrounds whose pictures are there.</summary>
    public IReadOnlyList<ThemeSettings> ThemeSettingsList(ResourceStore resources)
    {
        var list = new List<ThemeSettings>();
        foreach (var entry in Backgrounds)
        {
            if (resources.LoadTexture(entry.Picture) is not { } picture) continue;
            if (!Color32.TryFromHex(entry.BackgroundColor, out var colour))
            {
                Log.Warning($"Theme background '{entry.Name}' has no readable colour '{entry.BackgroundColor}'");
                colour = Color32.Transparent;
            }
            list.Add(new ThemeSettings { Name = entry.Name, BackgroundColor = colour, Picture = picture });
        }
        return list;
    }
}

public sealed class ThemeArtworkEntry
{
    public string Code { get; set; } = "";
    public string Pictures { get; set; } = "";
}

public sealed class ThemeBackgroundEntry
{
    public string Name { get; set; } = "";
    /// <summary>"#RRGGBBAA": the home screen's tint over the picture.</summary>
    public string BackgroundColor { get; set; } = "";
    public string Picture { get; set; } = "";
}

/// <summary>One selectable background of the home screen; it is known by its picture's name.</summary>
public sealed class ThemeSettings
{
    public string Name = "";
    public Color32 BackgroundColor;
    public Texture? Picture;
}
