namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>The spinner-mode selection: the round's trophies and the wheel that draws the category of the next game.</summary>
public static class CategorySelectionScene
{
    public static void Build(Runtime rt)
    {
        var root = Ui.Canvas(SceneNames.CategorySelection, out var screenObj);
        var header = Ui.Header(screenObj, "Roleta", withBack: true);
        var modes = Ui.IconButton(header, "ModeButton", "icons/gear", Palette.Surface).At(Anchor.Right, new Vector2(-40, 20), new Vector2(112, 112));
        var onCategorySelected = GameEvents.Of(rt).OnCategorySelected;
        // The trophy displays, the wheel with its category popup and chooser, the round and match popups.
        SpinnerSetup.BuildSpinnerScreen(rt, screenObj);

        var screen = screenObj.AddComponent<CategorySelectionScreen>(s =>
        {
            s.Canvas = root;
            s.BackButton = Ui.BackButton(header);
        });

        Ui.BackButton(header).OnClick.AddListener(() => rt.LoadScene(SceneNames.Home));
        modes.OnClick.AddListener(() => rt.LoadScene(SceneNames.GameModeSelection));
        screenObj.AddComponent<GameEventListener>().On(onCategorySelected, screen.OnNextButtonPressed);
        rt.AddRoot(root);
    }
}
