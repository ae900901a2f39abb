namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>The classic selection: the player picks the category of the next classic game from the list.</summary>
public static class ChoiceCategorySelectionScene
{
    public const string ChooseText = "Escolha a categoria do próximo jogo";

    public static void Build(Runtime rt)
    {
        var root = Ui.Canvas(SceneNames.ChoiceCategorySelection, out var screenObj);
        var header = Ui.Header(screenObj, "Modo clássico", withBack: true);
        // Under the trophy displays: the subtitle, then the categories.
        var column = Lineup.Column(TrophyDisplays.ContentTop - 8);
        var subtitle = column.Add(Ui.Label(screenObj, "Subtitle", ChooseText, FontSizes.Body, Palette.TextMuted), new Vector2(960, 64));
        // The time mode chosen on "Modo de jogo" goes beside the ask, before a category is picked.
        subtitle.Object.AddComponent<TimeModeNote>(n =>
        {
            n.Text = subtitle;
            n.Normal = ChooseText;
            n.Prefix = "Escolha a categoria · ";
        });
        var onCategorySelected = GameEvents.Of(rt).OnCategorySelected;
        var grid = CategoryGrid.Build(rt, screenObj, onCategorySelected, top: column.End + 8, rowHeight: 196);
        var random = Ui.Button(screenObj, "RandomButton", "Categoria aleatória", Palette.Accent, FontSizes.Body, "icons/shuffle")
            .At(Anchor.Top, new Vector2(0, 1736), new Vector2(700, 130));
        // The round's trophies and the round and match popups; the picks wait until the round lets the player go on.
        SpinnerSetup.AddToClassicScreen(rt, screenObj, grid, random.Object);

        var screen = screenObj.AddComponent<ChoiceCategorySelectionScreen>(s =>
        {
            s.Canvas = root;
            s.BackButton = Ui.BackButton(header);
        });

        Ui.BackButton(header).OnClick.AddListener(() => rt.LoadScene(SceneNames.Home));
        random.OnClick.AddListener(() => CategoryGrid.RaiseRandom(rt, onCategorySelected));
        screenObj.AddComponent<GameEventListener>().On(onCategorySelected, screen.OnNextButtonPressed);
        rt.AddRoot(root);
    }
}
