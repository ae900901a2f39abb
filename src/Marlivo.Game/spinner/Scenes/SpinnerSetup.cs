namespace Marlivo.Game.Spinner.Scenes;

/// <summary>
/// The spinner mode's assets and the trophy displays of the selection screens: the wheel's entries, the trophy
/// pictures, the store-rating popup and its settings.
/// </summary>
public static class SpinnerSetup
{
    public static void Install(Runtime rt)
    {
        var resources = rt.Resources;
        resources.RegisterJson<SpinnerWheelSettings>(SpinnerWheelSettings.ResourceName, "config/SpinnerWheel.json");
        resources.RegisterJson<TrophySettings>(TrophySettings.ResourceName, "config/TrophySettings.json");
        if (!resources.Contains(nameof(RatingPopupSettings)))
            resources.RegisterJson<RatingPopupSettings>(nameof(RatingPopupSettings), "config/RatingPopupSettings.json");
        resources.RegisterTemplate(PopupNames.Rating, () => BuildRatingPopup(resources));
    }

    /// <summary>
    /// The spinner screen below its header: the trophy displays, the wheel, the drawn category's popup, the chooser and
    /// the round and match popups, wired to each other. Going on after a round reloads "CategorySelection".
    /// </summary>
    public static (TrophyDisplayParts, WheelParts) BuildSpinnerScreen(Runtime rt, SceneObject screen)
    {
        var settings = SpinnerWheelSettings.Load(rt) ?? new SpinnerWheelSettings();
        var panel = TrophyDisplays.BuildPanel(rt, screen, ModuleType.Rirov);
        var wheel = WheelBuilder.BuildWheel(rt, screen, settings, TrophyDisplays.ContentTop + 60);
        Ui.Label(screen, "Hint", "Toque em GIRAR ou aperte Espaço", FontSizes.Small, Palette.TextMuted)
            .At(Anchor.Bottom, new Vector2(0, -28), new Vector2(900, 50));
        // The time mode chosen on "Modo de jogo", said before the spin (the normal clock goes unsaid).
        var note = Ui.Panel(screen, "ModeNote", Palette.Navy).At(Anchor.Bottom, new Vector2(0, -92), new Vector2(720, 70));
        note.RaycastTarget = false;
        var noteText = Ui.Label(note.Object, "Text", "", FontSizes.Small, Palette.Accent, FontWeight.Bold).Fill(20, 6, 20, 8);
        note.Object.AddComponent<TimeModeNote>(n =>
        {
            n.Text = noteText;
            n.Shown = note.Object;
            n.Prefix = "Modo: ";
        });
        var popup = WheelBuilder.BuildPopup(rt, screen, settings);
        var chooser = WheelBuilder.BuildChooser(rt, screen, settings);
        var popups = TrophyDisplays.BuildPopups(rt, screen, ModuleType.Rirov);
        var displays = TrophyDisplays.Wire(rt, screen, SceneNames.CategorySelection, panel, popups);
        return (displays, WheelBuilder.Wire(rt, screen, wheel, popup, chooser));
    }

    /// <summary>
    /// The classic screen's trophy displays (the panel at the top, the popups over everything): the category pickers
    /// answer only once the round lets the player go on.
    /// </summary>
    public static TrophyDisplayParts AddToClassicScreen(Runtime rt, SceneObject screen, params SceneObject[] pickers)
    {
        var panel = TrophyDisplays.BuildPanel(rt, screen, ModuleType.Classic);
        var popups = TrophyDisplays.BuildPopups(rt, screen, ModuleType.Classic);
        var gates = pickers.Select(p => p.GetComponent<InputGroup>() ?? p.AddComponent<InputGroup>()).ToList();
        foreach (var gate in gates) gate.Interactable = false;
        var displays = TrophyDisplays.Wire(rt, screen, SceneNames.ChoiceCategorySelection, panel, popups);
        screen.GetComponent<GameEventListener>()!.On(GameEvents.Of(rt).OnInteractionAvailable, () =>
        {
            foreach (var gate in gates) gate.Interactable = true;
        });
        return displays;
    }

    public static SceneObject BuildRatingPopup(ResourceStore resources)
    {
        var root = Ui.PopupWindow("RatingPopup", new Vector2(880, 1000), "Gostando do Marlivo?");
        root.AddComponent<PopupAnimator>();
        var settings = resources.Load<RatingPopupSettings>(nameof(RatingPopupSettings)) ?? new RatingPopupSettings();
        var popup = root.AddComponent<RatingPopupModule>(p => p.Settings = settings);
        // The stars are the form: a press gives that many.
        for (var i = 0; i < RatingPopupModule.MaxStars; i++)
        {
            var star = Ui.Icon(root, "Star" + i, "icons/star").At(Anchor.Top, new Vector2((i - 2) * 124, 170 + (i is 0 or 4 ? 24 : i is 1 or 3 ? 8 : 0)), new Vector2(108, 108));
            star.RaycastTarget = true;
            var press = star.Object.AddComponent<Button>();
            var stars = i + 1;
            press.OnClick.AddListener(() => popup.OnStarPressed(stars));
            popup.Stars.Add(star);
        }
        var text = Ui.Label(root, "Text", settings.Text, FontSizes.Body, Palette.TextDark).At(Anchor.Top, new Vector2(0, 330), new Vector2(760, 220));
        text.Wrap = true;
        popup.Text = text;
        // Up from the bottom edge: "no" and "later" side by side, the rating button above them.
        var yes = Ui.Button(root, "YesButton", "Avaliar agora", Palette.Accent, FontSizes.Heading, "icons/star");
        var no = Ui.FlatButton(root, "NoButton", "Não, obrigado", Color32.FromHex("#6B6591"), FontSizes.Small + 4);
        var later = Ui.FlatButton(root, "CloseButton", "Mais tarde", Palette.Primary, FontSizes.Small + 4);
        var buttons = Lineup.ColumnUp(70);
        buttons.Add(no, new Vector2(340, 110), across: -180);
        buttons.Beside(later, new Vector2(340, 110), across: 180);
        buttons.Add(yes, new Vector2(640, 150), gap: 50);

        popup.MainButton = yes;
        popup.Buttons = [yes.Object, no.Object, later.Object];
        yes.OnClick.AddListener(popup.OnYesButtonPressed);
        no.OnClick.AddListener(popup.OnNoButtonPressed);
        later.OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }
}
