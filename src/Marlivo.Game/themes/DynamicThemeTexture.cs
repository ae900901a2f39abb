namespace Marlivo.Module;

/// <summary>The role a theme picture plays on the screens.</summary>
public enum DynamicThemeTextureBelongTo
{
    PopupBackground = 0,
    PopupIcon = 1,
    PopupButton = 2,
    PopupButtonText = 3,
    QuestionHeader = 4,
    QuestionIconHeader = 5,
    QuestionBackground = 6,
}

/// <summary>What a resource module does by itself when it is created.</summary>
public enum DynamicThemeServerAsyncType
{
    SyncCandidateThemePopup = 0,
    ByTheme = 1,
}

/// <summary>One theme picture and the role it plays.</summary>
public sealed class DynamicThemeTexture
{
    public string ThemeName = "";
    public Texture? Texture;
    public DynamicThemeTextureBelongTo TextureType;
    /// <summary>The theme's static artwork from the content, used because the download failed.</summary>
    public bool IsStatic;
}
