namespace Marlivo.Module;

/// <summary>A scrolling list of every category with its cup and high score.</summary>
public sealed class CategoryInfoStatusModule : Component
{
    /// <summary>The question type the stored cups and scores are kept under.</summary>
    public const string QuestionTypeName = "Single choice";

    public SceneObject? CategoryScrollContent;
    public ObjectTemplate? ItemTemplate;

    private GameConfiguration? gameConfig;
    private readonly List<CategoryScrollItem> categoryItems = new();

    public IReadOnlyList<CategoryScrollItem> Items => categoryItems;

    protected override void OnStart()
    {
        CreateCategories();
        LoadCategoryInfo();
    }

    public void CreateCategories()
    {
        gameConfig = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");
        if (gameConfig is null || CategoryScrollContent is null || ItemTemplate is null) return;
        foreach (var category in gameConfig.Categories)
        {
            var instance = ItemTemplate.Build();
            instance.Name = category.Id;
            CategoryScrollContent.AddChild(instance);
            var item = instance.GetComponent<CategoryScrollItem>()
                       ?? throw new InvalidOperationException("the category list item template has no CategoryScrollItem");
            if (item.Image is not null) item.Image.Sprite = Runtime.Resources.Picture(category.SpriteName);
            if (item.NameText is not null) item.NameText.Text = category.Name;
            categoryItems.Add(item);
        }
    }

    public void LoadCategoryInfo()
    {
        if (gameConfig is null) return;
        var settings = Runtime.Settings;
        for (var i = 0; i < gameConfig.Categories.Count && i < categoryItems.Count; i++)
        {
            var item = categoryItems[i];
            var cup = settings.GetInt(string.Format(CultureInfo.InvariantCulture, "trophy_{0}_{1}", QuestionTypeName, i), 0);
            if (item.CupImage is not null && cup >= 0 && cup < item.CupSprites.Count) item.CupImage.Sprite = item.CupSprites[cup];
            var score = settings.GetInt(string.Format(CultureInfo.InvariantCulture, "score_{0}_{1}", QuestionTypeName, i), 0);
            if (item.HighScoreText is null) continue;
            item.HighScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
            item.HighScoreText.Color = score != 0 ? item.HighScoreTextColor : item.NoHighScoreTextColor;
        }
    }
}
