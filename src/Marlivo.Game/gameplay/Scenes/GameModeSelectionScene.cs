/*
 * Assembles the screen where the player sets question type and time mode, sees the stored cups,
 * and starts a game. Build stacks everything down one column and makes both choice rows with
 * ToggleRow, whose button order is the link to the values: a button's index selects the
 * QuestionType or the entry in TimeModeOrder passed to the screen. The category list is filled by
 * CategoryInfoStatusModule, which builds its rows from the CategoryItem template. The root is
 * handed to the runtime last, once all handlers are attached.
 */
namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>The game mode screen: question type and time mode (the spinner and classic games play by them), the categories' cups, then play.</summary>
public static class GameModeSelectionScene
{
    /// <summary>
    /// The order must follow the numeric values of QuestionType, because Build casts the button's
    /// index straight to that enum.
    /// </summary>
    private static readonly string[] QuestionTypes = ["Escolha única", "Múltipla escolha", "Verdadeiro ou falso", "Qualquer tipo"];
    // In the order of GameModeSelectionScreen.TimeModeOrder.
    private static readonly string[] TimeModes = ["Normal", "Tempo em dobro", "Sem tempo"];
    public const string PracticeExplanation = "Sem tempo é treino: não vale troféu nem pontos de ranking.";

    public static void Build(Runtime rt)
    {
        var root = Ui.Canvas(SceneNames.GameModeSelection, out var screenObj);
        var header = Ui.Header(screenObj, "Modo de jogo", withBack: true);

        // Each title over its choices, then the category list and the play button, down one column.
        var column = Lineup.Column(220, spacing: 10);
        var title = new Vector2(960, 60);
        column.Add(Ui.Label(screenObj, "QuestionTypeTitle", "Tipo de pergunta", FontSizes.Body, Palette.TextMuted, FontWeight.Bold), title);
        var questionTypes = ToggleRow(rt.Resources, screenObj, "QuestionTypes", QuestionTypes, column, columns: 2);
        column.Add(Ui.Label(screenObj, "TimeModeTitle", "Tempo", FontSizes.Body, Palette.TextMuted, FontWeight.Bold), title);
        var timeModes = ToggleRow(rt.Resources, screenObj, "TimeModes", TimeModes, column, columns: 3);
        column.Add(Ui.Label(screenObj, "PracticeNote", PracticeExplanation, FontSizes.Small, Palette.TextMuted), new Vector2(960, 56), gap: 0);

        column.Add(Ui.Label(screenObj, "CategoriesTitle", "Suas categorias", FontSizes.Body, Palette.TextMuted, FontWeight.Bold), title, gap: 24);
        var listFrame = column.Add(Ui.Panel(screenObj, "CategoryList", Palette.Surface), new Vector2(960, 740));
        listFrame.RaycastTarget = true;
        var content = Ui.ScrollingList(listFrame.Object, spacing: 16);

        var play = column.Add(Ui.Button(screenObj, "PlayButton", "Jogar", Palette.Right, FontSizes.Heading, "icons/play"), new Vector2(600, 140), gap: 50);

        var screen = screenObj.AddComponent<GameModeSelectionScreen>(s =>
        {
            s.QuestionTypeToggleGroup = questionTypes;
            s.TimeModeToggleGroup = timeModes;
            s.BackButton = Ui.BackButton(header);
        });
        listFrame.Object.AddComponent<CategoryInfoStatusModule>(m =>
        {
            m.CategoryScrollContent = content;
            // Passes a function rather than a finished object, because the module calls Build once
            // per category and each row needs objects of its own.
            m.ItemTemplate = new ObjectTemplate("CategoryScrollItem", () => CategoryItem(rt.Resources));
        });

        Ui.BackButton(header).OnClick.AddListener(() => rt.LoadScene(SceneNames.CategorySelection));
        for (var i = 0; i < questionTypes.Buttons.Count; i++)
        {
            // Declared inside the loop so each handler keeps its own value instead of the shared
            // counter's last one.
            var type = (QuestionType)i;
            questionTypes.Buttons[i]!.GetComponent<Button>()!.OnClick.AddListener(() => screen.SetQuestionType(type));
        }
        for (var i = 0; i < timeModes.Buttons.Count; i++)
        {
            // Looked up by position, so TimeModeOrder needs an entry for every text in TimeModes.
            var mode = GameModeSelectionScreen.TimeModeOrder[i];
            timeModes.Buttons[i]!.GetComponent<Button>()!.OnClick.AddListener(() => screen.SetTimeMode(mode));
        }
        play.OnClick.AddListener(screen.StartGame);
        rt.AddRoot(root);
    }

    /// <summary>
    /// Adds a grid of toggle buttons to the column and returns their group, with Buttons in the
    /// order of the texts, which Build depends on.
    /// </summary>
    private static ToggleButtonGroup ToggleRow(ResourceStore pictures, SceneObject parent, string name, string[] texts, Lineup column, int columns)
    {
        const float height = 110, gap = 20;
        // Shares 960 units after the gaps: 2 columns give (960 - 20) / 2 = 470 each, 3 give about
        // 306.7.
        var width = (960 - (columns - 1) * gap) / columns;
        // Rounds up: 4 texts in 2 columns make 5 / 2 = 2 rows, 3 texts in 3 columns make 5 / 3 =
        // 1.
        var rows = (texts.Length + columns - 1) / columns;
        // Each row counts its gap, the last one included, so two rows reserve 260 units.
        var row = column.Add(Ui.Node(parent, name), new Vector2(columns * width + (columns - 1) * gap, rows * (height + gap)));
        var group = row.AddComponent<ToggleButtonGroup>();
        for (var i = 0; i < texts.Length; i++)
        {
            var button = Ui.Button(row, "Toggle" + i, texts[i], Palette.Surface, FontSizes.Body, textColour: Palette.TextLight)
                .At(Anchor.TopLeft, new Vector2(i % columns * (width + gap), i / columns * (height + gap)), new Vector2(width, height));
            var sprite = pictures.LoadTexture("ui/button");
            var toggle = button.Object.AddComponent<ToggleButton>(t =>
            {
                t.ToggleGroup = group;
                // Both states use the same sprite, so the selected button stands out only through
                // the colours given to ToggleTint below.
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

    /// <summary>
    /// Builds one blank row; CategoryInfoStatusModule later sets its picture, name, cup and score.
    /// The CategoryScrollItem must sit on the returned object, because the module throws if it does
    /// not find it there.
    /// </summary>
    private static SceneObject CategoryItem(ResourceStore pictures)
    {
        var obj = Ui.ListRow("CategoryScrollItem", new Vector2(920, 120), Palette.Navy).Object;
        var icon = Ui.Icon(obj, "Icon", "categories/any").At(Anchor.Left, new Vector2(16, 0), new Vector2(96, 96));
        var name = Ui.Label(obj, "Name", "", FontSizes.Body, Palette.TextLight, FontWeight.Bold, TextAlign.Left).Fill(130, 20, 300, 20);
        var cup = Ui.Icon(obj, "Cup", "trophies/empty").At(Anchor.Right, new Vector2(-150, 0), new Vector2(90, 90));
        var score = Ui.Label(obj, "HighScore", "0", FontSizes.Body, Palette.TextMuted, FontWeight.Black, TextAlign.Right).At(Anchor.Right, new Vector2(-24, 0), new Vector2(110, 80));
        obj.AddComponent<CategoryScrollItem>(c =>
        {
            // The stored cup number indexes this list, so the order must match the TrophyType
            // values; a category with nothing stored reads 0 and gets the empty cup.
            c.CupSprites = [pictures.LoadTexture("trophies/empty"), pictures.LoadTexture("trophies/bronze"), pictures.LoadTexture("trophies/silver"), pictures.LoadTexture("trophies/gold")];
            c.Image = icon;
            c.CupImage = cup;
            c.NameText = name;
            c.HighScoreText = score;
            // Used for any score other than 0; a zero score takes the muted colour below.
            c.HighScoreTextColor = Palette.Accent;
            c.NoHighScoreTextColor = Palette.TextMuted;
        });
        return obj;
    }
}
