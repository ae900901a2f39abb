namespace Marlivo.Game.Spinner;

/// <summary>
/// Presents the drawn category with its pictures and a play button, which raises <see cref="OnCategorySelected"/> with
/// the category id. Ids it does not know, and entries listed in <see cref="SkipCategories"/>, leave it hidden.
/// </summary>
public sealed class SpinnerPopupCategoryComponent : Component
{
    public SpinnerEntity[] Categories = [];
    public Picture? Background;
    public Picture? BtnBackground;
    public Picture? IconBackground;
    /// <summary>The popup panel, hidden until a category is presented.</summary>
    public SceneObject? PopupContainer;
    public GameEvent<string>? OnCategorySelected;
    /// <summary>Entries that never open the popup (may be absent).</summary>
    public SpinnerEntity[]? SkipCategories;
    /// <summary>Nothing raises it.</summary>
    public GameEvent? OnChangeFullTropheuPart;
    public SpinnerEntity? CurrentPreference;

    /// <summary>The popup panel is on screen.</summary>
    public bool IsShown => PopupContainer is { ActiveInHierarchy: true };

    protected override void OnStart() => CurrentPreference = null;

    public void ChangePopupUI(string category)
    {
        CurrentPreference = Categories.FirstOrDefault(c => string.Equals(c.Id, category, StringComparison.Ordinal));
        if (CurrentPreference is null) return;
        if (SkipCategories is not null && SkipCategories.Contains(CurrentPreference)) return;

        PopupContainer?.SetActive(true);
        if (Background is not null) Background.Sprite = Runtime.Resources.Picture(CurrentPreference.BackgroundImageName);
        if (IconBackground is not null) IconBackground.Sprite = Runtime.Resources.Picture(CurrentPreference.ImageName);
        if (BtnBackground is not null) BtnBackground.Sprite = Runtime.Resources.Picture(CurrentPreference.BtnImageName);
    }

    public void BtnPlay()
    {
        if (CurrentPreference is null) return;
        OnCategorySelected?.Raise(CurrentPreference.Id);
    }
}
