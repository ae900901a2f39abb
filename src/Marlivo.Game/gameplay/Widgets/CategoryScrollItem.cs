namespace Marlivo.App.UI.Widgets;

/// <summary>One row of the category information list: icon, name, cup and high score.</summary>
public sealed class CategoryScrollItem : Component
{
    public List<Texture?> CupSprites = new();
    public Picture? Image;
    public Picture? CupImage;
    public Label? NameText;
    public Label? HighScoreText;
    public Color32 HighScoreTextColor = Color32.White;
    public Color32 NoHighScoreTextColor = new(150, 150, 160);
}

/// <summary>The name and icon of a category button.</summary>
public sealed class CategoryToggle : Component
{
    public Label? CategoryName;
    public Picture? CategoryImage;
}

/// <summary>The parts of a category button, held together for the scene that wires it.</summary>
public sealed class CategoryToggleWrapper : Component
{
    public CategoryToggle? CategoryToggle;
    public FlatButton? FlatButton;
    public ToggleButton? ToggleButton;
    /// <summary>The category id the button stands for.</summary>
    public string CategoryId = "";
}
