/*
 * Builds the object trees of the classic selection, the wheel selection and the game mode screen,
 * with the category grid and toggle tint that serve them. Each scene's Build makes a canvas, fills
 * it, attaches the screen component, connects the buttons and hands the finished root to the
 * runtime last. In the two category selections the pick travels as a category id on the
 * OnCategorySelected event, whose listener passes it to the screen's OnNextButtonPressed. The game
 * mode screen stores each choice as soon as its button is pressed, so starting from it only
 * changes scene.
 */
using Marlivo.Game.UI.Spinner;

namespace Marlivo.Game.UI.Scenes;

/// <summary>The classic selection: the player picks the category of the next classic game from the list.</summary>
public static class ChoiceCategorySelectionScene
{
    public const string Name = "ChoiceCategorySelection";

    public static void Build(Runtime rt)
    {
        var root = Ui.Canvas(Name, out var screenObj);
        var header = Ui.Header(screenObj, "Modo clássico", withBack: true);
        Ui.Label(screenObj, "Subtitle", "Escolha a categoria do próximo jogo", FontSizes.Body, Palette.TextMuted)
            .At(Anchor.Top, new Vector2(0, TrophyDisplays.ContentTop - 8), new Vector2(960, 64));
        // The grid, the random button and the listener below must all use this one event; a pick
        // raised on another would never reach the screen.
        var onCategorySelected = GameEvent.Get("OnCategorySelected");
        var grid = CategoryGrid.Build(screenObj, onCategorySelected, top: TrophyDisplays.ContentTop + 64, rowHeight: 196);
        var random = Ui.Button(screenObj, "RandomButton", "Categoria aleatória", Palette.Accent, FontSizes.Body, "icons/shuffle")
            .At(Anchor.Top, new Vector2(0, 1736), new Vector2(700, 130));
        // The round's trophies and the round and match popups; the picks wait until the round lets the player go on.
        SpinnerSetup.AddToClassicScreen(screenObj, grid, random.Object);

        var screen = screenObj.AddComponent<ChoiceCategorySelectionScreen>(s => s.Canvas = root);

        Ui.BackButton(header).OnClick.AddListener(() => rt.LoadScene("Home"));
        random.OnClick.AddListener(() => CategoryGrid.RaiseRandom(onCategorySelected));
        screenObj.AddComponent<GameEventListener>().OnString(onCategorySelected, screen.OnNextButtonPressed);
        rt.AddRoot(root);
    }
}

/// <summary>The spinner-mode selection: the round's trophies and the wheel that draws the category of the next game.</summary>
public static class CategorySelectionScene
{
    public const string Name = "CategorySelection";

    public static void Build(Runtime rt)
    {
        var root = Ui.Canvas(Name, out var screenObj);
        var header = Ui.Header(screenObj, "Roleta", withBack: true);
        var modes = Ui.IconButton(header, "ModeButton", "icons/gear", Palette.Surface).At(Anchor.Right, new Vector2(-40, 20), new Vector2(112, 112));
        var onCategorySelected = GameEvent.Get("OnCategorySelected");
        // The trophy displays, the wheel with its category popup and chooser, the round and match popups.
        SpinnerSetup.BuildSpinnerScreen(screenObj);

        var screen = screenObj.AddComponent<CategorySelectionScreen>(s => s.Canvas = root);

        Ui.BackButton(header).OnClick.AddListener(() => rt.LoadScene("Home"));
        // The game mode screen's back button returns here, so the two scenes lead to each other.
        modes.OnClick.AddListener(() => rt.LoadScene(GameModeSelectionScene.Name));
        screenObj.AddComponent<GameEventListener>().OnString(onCategorySelected, screen.OnNextButtonPressed);
        rt.AddRoot(root);
    }
}

/// <summary>The game mode screen: question type and time mode (the spinner and classic games play by them), the categories' cups, then play.</summary>
public static class GameModeSelectionScene
{
    public const string Name = "GameModeSelection";

    /// <summary>
    /// In the numeric order of QuestionType: button i is cast straight to (QuestionType)i below,
    /// and the screen highlights the button at (int)type. Reordering the texts alone would store a
    /// type other than the one shown.
    /// </summary>
    private static readonly string[] QuestionTypes = ["Escolha única", "Múltipla escolha", "Verdadeiro ou falso", "Qualquer tipo"];
    // In the order of GameModeSelectionScreen.TimeModeOrder.
    private static readonly string[] TimeModes = ["Normal", "Tempo em dobro", "Sem tempo"];
    /// <summary>
    /// Tells the player what GameScreen does under TimeMode.Unlimited, where the practice ending
    /// returns before a trophy is stored; change the two together.
    /// </summary>
    public const string PracticeExplanation = "Sem tempo é treino: não vale troféu nem pontos de ranking.";

    public static void Build(Runtime rt)
    {
        var root = Ui.Canvas(Name, out var screenObj);
        var header = Ui.Header(screenObj, "Modo de jogo", withBack: true);

        Ui.Label(screenObj, "QuestionTypeTitle", "Tipo de pergunta", FontSizes.Body, Palette.TextMuted, FontWeight.Bold)
            .At(Anchor.Top, new Vector2(0, 220), new Vector2(960, 60));
        // Four texts in two columns make two rows of 130, so the block spans 290 to 550 and clears
        // the next title at 560.
        var questionTypes = ToggleRow(screenObj, "QuestionTypes", QuestionTypes, top: 290, columns: 2);
        Ui.Label(screenObj, "TimeModeTitle", "Tempo", FontSizes.Body, Palette.TextMuted, FontWeight.Bold)
            .At(Anchor.Top, new Vector2(0, 560), new Vector2(960, 60));
        var timeModes = ToggleRow(screenObj, "TimeModes", TimeModes, top: 630, columns: 3);
        Ui.Label(screenObj, "PracticeNote", PracticeExplanation, FontSizes.Small, Palette.TextMuted)
            .At(Anchor.Top, new Vector2(0, 760), new Vector2(960, 56));

        Ui.Label(screenObj, "CategoriesTitle", "Suas categorias", FontSizes.Body, Palette.TextMuted, FontWeight.Bold)
            .At(Anchor.Top, new Vector2(0, 840), new Vector2(960, 60));
        var listFrame = Ui.Panel(screenObj, "CategoryList", Palette.Surface).At(Anchor.Top, new Vector2(0, 910), new Vector2(960, 740));
        listFrame.RaycastTarget = true;
        var content = Ui.ScrollingList(listFrame.Object, spacing: 16);

        var play = Ui.Button(screenObj, "PlayButton", "Jogar", Palette.Right, FontSizes.Heading, "icons/play")
            .At(Anchor.Top, new Vector2(0, 1700), new Vector2(600, 140));

        // The toggle groups are already filled here, because the screen's OnStart highlights the
        // stored choices through them.
        var screen = screenObj.AddComponent<GameModeSelectionScreen>(s =>
        {
            s.QuestionTypeToggleGroup = questionTypes;
            s.TimeModeToggleGroup = timeModes;
        });
        listFrame.Object.AddComponent<CategoryInfoStatusModule>(m =>
        {
            m.CategoryScrollContent = content;
            // CategoryItem is passed as a method, not called: the module gets a recipe for rows
            // and the content node above to put them in.
            m.ItemTemplate = new ObjectTemplate("CategoryScrollItem", CategoryItem);
        });

        Ui.BackButton(header).OnClick.AddListener(() => rt.LoadScene(CategorySelectionScene.Name));
        for (var i = 0; i < questionTypes.Buttons.Count; i++)
        {
            // Declared inside the loop so that each listener keeps its own value. Capturing i
            // itself would give every button the final count, 4.
            var type = (QuestionType)i;
            // The lookup relies on ToggleRow putting the ToggleButton on the same object as its
            // Button.
            questionTypes.Buttons[i]!.GetComponent<Button>()!.OnClick.AddListener(() => screen.SetQuestionType(type));
        }
        for (var i = 0; i < timeModes.Buttons.Count; i++)
        {
            // TimeModeOrder must have an entry for every text in TimeModes, or this index runs
            // past its end. Button 1, "Tempo em dobro", gives TimeMode.Relaxed.
            var mode = GameModeSelectionScreen.TimeModeOrder[i];
            timeModes.Buttons[i]!.GetComponent<Button>()!.OnClick.AddListener(() => screen.SetTimeMode(mode));
        }
        // StartGame only loads the category selection, the same scene the back button leads to;
        // the choices were saved when pressed, so going back does not undo them.
        play.OnClick.AddListener(screen.StartGame);
        rt.AddRoot(root);
    }

    /// <summary>
    /// Lays the texts out as equal buttons, row by row, across a width of 960, and returns their
    /// group. Button i of the group belongs to texts[i], which the callers' index lookups depend
    /// on.
    /// </summary>
    private static ToggleButtonGroup ToggleRow(SceneObject parent, string name, string[] texts, float top, int columns)
    {
        const float height = 110, gap = 20;
        // The gaps between columns come off before dividing: two columns give (960 - 20) / 2 =
        // 470. The constants are floats, so three columns give about 306.67 rather than a
        // truncated width.
        var width = (960 - (columns - 1) * gap) / columns;
        // Integer division rounded up, so a partly filled last row still counts: 4 texts in 2
        // columns give 5 / 2 = 2 rows, and 3 in 3 give 5 / 3 = 1.
        var rows = (texts.Length + columns - 1) / columns;
        var row = Ui.Node(parent, name).At(Anchor.Top, new Vector2(0, top), new Vector2(columns * width + (columns - 1) * gap, rows * (height + gap)));
        var group = row.AddComponent<ToggleButtonGroup>();
        for (var i = 0; i < texts.Length; i++)
        {
            // The remainder picks the column and the integer quotient the row: with two columns of
            // 470, button 3 lands at x = 490, y = 130.
            var button = Ui.Button(row, "Toggle" + i, texts[i], Palette.Surface, FontSizes.Body, textColour: Palette.TextLight)
                .At(Anchor.TopLeft, new Vector2(i % columns * (width + gap), i / columns * (height + gap)), new Vector2(width, height));
            // Both states get the same picture, so the toggle's own swap shows nothing; the
            // ToggleTint added below is what makes the selection visible.
            var sprite = Ui.Sprite("ui/button");
            var toggle = button.Object.AddComponent<ToggleButton>(t =>
            {
                t.ToggleGroup = group;
                t.SelectedSprite = sprite;
                t.UnselectedSprite = sprite;
            });
            button.Object.AddComponent<ToggleTint>(t =>
            {
                t.Toggle = toggle;
                t.Selected = Palette.Primary;
                t.Unselected = Palette.Surface;
            });
            group.Buttons.Add(toggle);
        }
        return group;
    }

    private static SceneObject CategoryItem()
    {
        var obj = Ui.ListRow("CategoryScrollItem", new Vector2(920, 120), Palette.Navy).Object;
        var icon = Ui.Icon(obj, "Icon", "categories/any").At(Anchor.Left, new Vector2(16, 0), new Vector2(96, 96));
        var name = Ui.Label(obj, "Name", "", FontSizes.Body, Palette.TextLight, FontWeight.Bold, TextAlign.Left).Fill(130, 20, 300, 20);
        var cup = Ui.Icon(obj, "Cup", "trophies/empty").At(Anchor.Right, new Vector2(-150, 0), new Vector2(90, 90));
        var score = Ui.Label(obj, "HighScore", "0", FontSizes.Body, Palette.TextMuted, FontWeight.Black, TextAlign.Right).At(Anchor.Right, new Vector2(-24, 0), new Vector2(110, 80));
        obj.AddComponent<CategoryScrollItem>(c =>
        {
            // Runs from no cup up to gold. Only the position tells the sprites apart, so keep the
            // order.
            c.CupSprites = [Ui.Sprite("trophies/empty"), Ui.Sprite("trophies/bronze"), Ui.Sprite("trophies/silver"), Ui.Sprite("trophies/gold")];
            c.Image = icon;
            c.CupImage = cup;
            c.NameText = name;
            c.HighScoreText = score;
            c.HighScoreTextColor = Palette.Accent;
            c.NoHighScoreTextColor = Palette.TextMuted;
        });
        return obj;
    }
}

/// <summary>The grid of category buttons that raise the category event with their id.</summary>
public static class CategoryGrid
{
    /// <summary>
    /// Lays the configured categories out two to a row and returns the grid node. rowHeight
    /// includes a gap of 30 and must stay above 120, or the icon size worked out in CategoryButton
    /// drops to zero or below.
    /// </summary>
    public static SceneObject Build(SceneObject parent, GameEvent onCategorySelected, float top, float rowHeight = 260)
    {
        const float width = 480, gap = 30;
        // A missing configuration or category list counts as empty, which leaves a grid of zero
        // height with no buttons instead of failing.
        var categories = GameConfigurationLoader.LoadGameConfiguration("GameConfiguration")?.Categories ?? new();
        // An odd count rounds up to a whole row: 5 categories give (5 + 1) / 2 = 3 rows, 780 high
        // at the default row height.
        var grid = Ui.Node(parent, "Categories").At(Anchor.Top, new Vector2(0, top), new Vector2(2 * width + gap, (categories.Count + 1) / 2 * rowHeight));
        for (var i = 0; i < categories.Count; i++)
        {
            var category = categories[i];
            // i / 2 is divided as integers before the multiplication, so both buttons of a row
            // share one y: index 3 at the default height sits at x = 510, y = 260.
            var position = new Vector2(i % 2 * (width + gap), i / 2 * rowHeight);
            var button = CategoryButton(grid, category, new Vector2(width, rowHeight - 30)).At(Anchor.TopLeft, position, new Vector2(width, rowHeight - 30));
            var id = category.Id;
            // CategoryButton always adds the FlatButton, so the lookup cannot come back null.
            button.GetComponent<FlatButton>()!.OnPressedEvent.AddListener(() => onCategorySelected.With(id).Raise());
        }
        return grid;
    }

    /// <summary>Raises the category event with a category drawn at random.</summary>
    public static void RaiseRandom(GameEvent onCategorySelected)
    {
        var categories = GameConfigurationLoader.LoadGameConfiguration("GameConfiguration")?.Categories;
        // Covers both a missing and an empty list: there is nothing to draw from, so no event is
        // raised and the press has no effect.
        if (categories is not { Count: > 0 }) return;
        // Using Count as the upper bound relies on Range leaving it out. The id goes out on the
        // event just as a grid button's does, so the listener treats both picks alike.
        onCategorySelected.With(categories[GameRandom.Range(0, categories.Count)].Id).Raise();
    }

    private static SceneObject CategoryButton(SceneObject parent, Category category, Vector2 size)
    {
        var colour = category.HeaderColor;
        var panel = Ui.Panel(parent, category.Id, colour);
        // Keeps the panel's own picture when the button sprite cannot be found.
        panel.Sprite = Ui.Sprite("ui/button") ?? panel.Sprite;
        var obj = panel.Object;
        // The 90 leaves room for the icon's top offset of 18 and the name's 52 plus 14 at the
        // bottom. A row height of 196 gives a button 166 high and an icon of 76; the default 260
        // gives 140, capped at 130.
        var iconSize = MathF.Min(size.Y - 90, 130);
        var icon = Ui.Icon(obj, "Icon", category.SpriteName ?? "categories/any").At(Anchor.Top, new Vector2(0, 18), new Vector2(iconSize, iconSize));
        var name = Ui.Label(obj, "Name", category.Name, 40, Palette.TextOn(colour), FontWeight.Black).At(Anchor.Bottom, new Vector2(0, -14), new Vector2(size.X - 30, 52));
        var toggle = obj.AddComponent<CategoryToggle>(t =>
        {
            t.CategoryName = name;
            t.CategoryImage = icon;
        });
        var flat = obj.AddComponent<FlatButton>(b => b.Text = name);
        // Comes last because it ties together the toggle and the flat button made above, along
        // with the id they stand for.
        obj.AddComponent<CategoryToggleWrapper>(w =>
        {
            w.CategoryToggle = toggle;
            w.FlatButton = flat;
            w.CategoryId = category.Id;
        });
        return obj;
    }
}

/// <summary>Tints a toggle's picture by whether it is selected (the toggle itself only swaps pictures).</summary>
public sealed class ToggleTint : Component
{
    public ToggleButton? Toggle;
    public Color32 Selected = Color32.White;
    public Color32 Unselected = Color32.White;
    private Picture? _picture;

    /// <summary>
    /// Looked up once and kept; on an object without a Picture the field stays null and the update
    /// does nothing.
    /// </summary>
    protected override void OnCreate() => _picture = GetComponent<Picture>();

    protected override void OnUpdate()
    {
        // Runs every frame, so a selection changed from code shows without an event, and a colour
        // set on the picture elsewhere is soon overwritten. Without a Toggle the picture keeps its
        // colour.
        if (Toggle is not null && _picture is not null) _picture.Color = Toggle.IsToggled ? Selected : Unselected;
    }
}
