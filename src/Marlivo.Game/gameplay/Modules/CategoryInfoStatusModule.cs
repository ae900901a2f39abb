/*
 * Builds one list row per configured category from a template and fills each with the cup and high
 * score read from the settings. OnStart runs the steps in the order they need: CreateCategories
 * loads the configuration and fills categoryItems, then LoadCategoryInfo pairs rows and categories
 * by index. The static RecordGame writes the same keys the list reads, so a finished game appears
 * the next time the values are loaded.
 */
namespace Marlivo.Module;

/// <summary>A scrolling list of every category with its best cup and high score, as the games stored them.</summary>
public sealed class CategoryInfoStatusModule : Component
{
    /// <summary>The question type the stored cups and scores are kept under (every kind of question counts).</summary>
    public const string QuestionTypeName = "Single choice";

    /// <summary>
    /// The number is the category's position in the configuration, not its Id, so reordering
    /// categories would attach stored cups to different ones. Position 3 gives "trophy_Single
    /// choice_3".
    /// </summary>
    public static string CupKey(int category) => string.Format(CultureInfo.InvariantCulture, "trophy_{0}_{1}", QuestionTypeName, category);
    public static string ScoreKey(int category) => string.Format(CultureInfo.InvariantCulture, "score_{0}_{1}", QuestionTypeName, category);

    /// <summary>A game that counts, played in the category at <paramref name="category"/>: keeps its best cup and score.</summary>
    public static void RecordGame(ISettingsStore settings, int category, TrophyType trophy, int score)
    {
        if (category < 0) return;
        // Cup and score rise independently, so the two kept values can come from different games.
        // An equal or lower result writes nothing.
        if ((int)trophy > settings.GetInt(CupKey(category), 0)) settings.SetInt(CupKey(category), (int)trophy);
        if (score > settings.GetInt(ScoreKey(category), 0)) settings.SetInt(ScoreKey(category), score);
    }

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

    /// <summary>
    /// Appends rows in configuration order, which keeps row i matched to category i. Nothing is
    /// built when the configuration, the container or the template is missing.
    /// </summary>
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
            var cup = settings.GetInt(CupKey(i), 0);
            // A stored cup outside the sprite list leaves the template's picture in place; with
            // four sprites, 0 to 3 are drawn.
            if (item.CupImage is not null && cup >= 0 && cup < item.CupSprites.Count) item.CupImage.Sprite = item.CupSprites[cup];
            var score = settings.GetInt(ScoreKey(i), 0);
            if (item.HighScoreText is null) continue;
            item.HighScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
            item.HighScoreText.Color = score != 0 ? item.HighScoreTextColor : item.NoHighScoreTextColor;
        }
    }
}
