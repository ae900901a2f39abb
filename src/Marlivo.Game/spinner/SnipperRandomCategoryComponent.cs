using Assets.Marlivo.Core;

namespace Marlivo.Game.Spinner;

/// <summary>
/// The category chooser that special sectors open: one button per configured category, each raising
/// <see cref="OnCategorySelected"/> with its id. Opening it for a special entry makes the next game a trophy-category
/// game through the TrophyCategory cookie; an id it does not open for clears that cookie.
/// </summary>
public sealed class SnipperRandomCategoryComponent : Component
{
    /// <summary>Receives the buttons; its own picture is the chooser's background.</summary>
    public SceneObject? CategoryContainer;
    /// <summary>A picture with a button and one child holding the icon picture.</summary>
    public ObjectTemplate? CategoryButtonTemplate;
    public SpinnerEntity[] SpinnerEntities = [];
    public SpinnerEntity[] OpenWhenCategoryIs = [];
    public SceneObject? Body;
    public GameEvent<string>? OnCategorySelected;
    public List<Category> categories = new();

    public bool IsShown => Body is { ActiveInHierarchy: true };

    protected override void OnStart()
    {
        var config = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");
        if (config is null) return;
        categories = config.Categories;
        foreach (var category in categories)
        {
            var entry = SpinnerEntities.FirstOrDefault(e => e.Id == category.Id);
            if (entry is not null) CreateCategoryScreen(entry.Id, Runtime.Resources.Picture(entry.ImageName), entry.ColorRepresentation);
        }
    }

    public void OpenByCategory(string category)
    {
        var entry = OpenWhenCategoryIs.FirstOrDefault(e => e.Id == category);
        if (entry is not null)
        {
            if (CategoryContainer?.GetComponent<Picture>() is { } background) background.Sprite = Runtime.Resources.Picture(entry.BackgroundImageName);
            if (entry.IsSpecialCategory) ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.TrophyCategory, category);
        }
        else ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.TrophyCategory, "");
        Body?.SetActive(entry is not null);
    }

    public void Open() => Body?.SetActive(true);

    public void CreateCategoryScreen(string id, Texture? categorySprite, Color32 color)
    {
        if (CategoryContainer is null || CategoryButtonTemplate is null) return;
        var instance = SceneObject.Instantiate(CategoryButtonTemplate, CategoryContainer);
        instance.Name = id;
        // Own picture first, then the descendants' in hierarchy order; the icon sits at the count of direct children.
        var images = instance.GetComponentsInChildren<Picture>(includeInactive: true);
        if (images.Count > 0) images[0].Color = color;
        var iconIndex = instance.Children.Count;
        if (iconIndex < images.Count) images[iconIndex].Sprite = categorySprite;
        // The template may carry a caption: it shows the category's name, legible on the button's colour.
        if (instance.GetComponentInChildren<Label>(includeInactive: true) is { } caption)
        {
            caption.Text = categories.FirstOrDefault(c => c.Id == id)?.Name ?? id;
            caption.Color = Palette.TextOn(color);
        }
        var click = instance.AddComponent<CategoryClick>(c =>
        {
            c.GameEvent = OnCategorySelected;
            c.Category = SpinnerEntities.FirstOrDefault(e => e.Id == id) ?? new SpinnerEntity { Id = id };
        });
        instance.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            SoundManager.Of(Runtime)?.PlaySound("Popup", false);
            click.Click();
        });
    }
}
