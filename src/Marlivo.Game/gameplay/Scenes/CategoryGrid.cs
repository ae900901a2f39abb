/*
 * Lays out the configured categories as a two-column grid of buttons, each raising the shared
 * category event with its own id. Build sizes the grid, places the buttons and attaches the
 * handlers, while CategoryButton assembles one button's look and its toggle components.
 * RaiseRandom raises the same event without a button, so listeners cannot tell a drawn category
 * from a picked one.
 */
namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>The grid of category buttons that raise the category event with their id.</summary>
public static class CategoryGrid
{
    public static SceneObject Build(Runtime rt, SceneObject parent, GameEvent<string> onCategorySelected, float top, float rowHeight = 260)
    {
        const float width = 480, gap = 30;
        var categories = GameConfigurationLoader.LoadGameConfiguration(rt, "GameConfiguration")?.Categories ?? new();
        // Integer division rounds the row count up: 5 categories give (5 + 1) / 2 = 3 rows, 780
        // high at the default row height. A missing configuration gives an empty grid.
        var grid = Ui.Node(parent, "Categories").At(Anchor.Top, new Vector2(0, top), new Vector2(2 * width + gap, (categories.Count + 1) / 2 * rowHeight));
        for (var i = 0; i < categories.Count; i++)
        {
            var category = categories[i];
            // Fills left to right, then down: index 3 lands in column 1, row 1, at (510, 260) with
            // the default height.
            var position = new Vector2(i % 2 * (width + gap), i / 2 * rowHeight);
            var button = CategoryButton(grid, category, new Vector2(width, rowHeight - 30)).At(Anchor.TopLeft, position, new Vector2(width, rowHeight - 30));
            var id = category.Id;
            button.GetComponent<FlatButton>()!.OnPressedEvent.AddListener(() => onCategorySelected.Raise(id));
        }
        return grid;
    }

    /// <summary>Raises the category event with a category drawn at random.</summary>
    public static void RaiseRandom(Runtime rt, GameEvent<string> onCategorySelected)
    {
        var categories = GameConfigurationLoader.LoadGameConfiguration(rt, "GameConfiguration")?.Categories;
        // With no configuration or no categories the event is not raised at all.
        if (categories is not { Count: > 0 }) return;
        onCategorySelected.Raise(categories[rt.Random.Range(0, categories.Count)].Id);
    }

    private static SceneObject CategoryButton(SceneObject parent, Category category, Vector2 size)
    {
        var colour = category.HeaderColor;
        var panel = Ui.Panel(parent, category.Id, colour);
        panel.SpriteName = "ui/button";
        var obj = panel.Object;
        // Leaves 90 units for the name and margins, capped at 130. A row height of 260 gives a
        // button 230 high and a 130 icon; a row height of 196 gives 166 and a 76 icon.
        var iconSize = MathF.Min(size.Y - 90, 130);
        var icon = Ui.Icon(obj, "Icon", category.SpriteName ?? "categories/any").At(Anchor.Top, new Vector2(0, 18), new Vector2(iconSize, iconSize));
        var name = Ui.Label(obj, "Name", category.Name, 40, Palette.TextOn(colour), FontWeight.Black).At(Anchor.Bottom, new Vector2(0, -14), new Vector2(size.X - 30, 52));
        var toggle = obj.AddComponent<CategoryToggle>(t =>
        {
            t.CategoryName = name;
            t.CategoryImage = icon;
        });
        var flat = obj.AddComponent<FlatButton>(b => b.Text = name);
        // Added last because it ties together the toggle and the flat button created just above.
        obj.AddComponent<CategoryToggleWrapper>(w =>
        {
            w.CategoryToggle = toggle;
            w.FlatButton = flat;
            w.CategoryId = category.Id;
        });
        return obj;
    }
}
