/*
 * Builds the themes scene in code and adds its canvas to the runtime as the last step. Build makes
 * the layout, then the components, then the wiring, because each stage uses objects from the one
 * before. The background tiles work through ThemeIcon components and shared theme events, which a
 * listener passes on to the background picture and to the ticks. The list of past themes creates
 * its rows with Item, and the rows share the one replay screen from BuildReplay. Two small
 * components at the end set the first tick and colour the pins.
 */
namespace Marlivo.Game.Themes.Scenes;

/// <summary>
/// The themes screen ("Themes"): the home backgrounds to pick from, the list of past themes, and the replay of a
/// past theme over the screen.
/// </summary>
public static class ThemesSceneBuilder
{
    public const string ReplayScreen = "ThemeReplay";
    private const float TileWidth = 184, TileHeight = 330, TileGap = 20;

    public static void Build(Runtime rt)
    {
        var root = Ui.Canvas(SceneNames.Themes, out var screenObj);
        // Without artwork the background list comes from a new ThemeArtwork, and the default tile
        // is still built.
        var artwork = ThemeArtwork.Load(rt.Resources) ?? new ThemeArtwork();
        var backgrounds = artwork.ThemeSettingsList(rt.Resources);
        var events = GameEvents.Of(rt);

        // ---- layout ----
        var chosen = Ui.Node(screenObj, "ThemePicture").Fill();
        var chosenPicture = chosen.AddComponent<Picture>(p => { p.RaycastTarget = false; p.Enabled = false; });
        // Added after the chosen picture and before the header and lists, so it darkens the
        // background but not the controls on top of it.
        Ui.Rect(screenObj, "Shade", Palette.BackgroundBottom.WithAlpha(0.55f)).Fill();
        var header = Ui.Header(screenObj, "Temas", withBack: true);

        // Under the header: the backgrounds' title and row, then the past themes' title and list.
        var column = Lineup.Column(header.Transform.SizeDelta.Y, spacing: 20);
        column.Add(Ui.Label(screenObj, "BackgroundsTitle", "Fundo da tela inicial", FontSizes.Body, Palette.TextLight, FontWeight.Bold, TextAlign.Left),
            new Vector2(960, 60), across: 60, anchor: Anchor.TopLeft, gap: 20);
        // One tile more than there are backgrounds, for the default one, and no gap after the
        // last: 4 backgrounds give 5 × 204 − 20 = 1000.
        var row = column.Add(Ui.Node(screenObj, "Backgrounds"), new Vector2((backgrounds.Count + 1) * (TileWidth + TileGap) - TileGap, TileHeight));
        var tileRow = Lineup.Row(spacing: TileGap, anchor: Anchor.TopLeft);
        var defaultTile = Tile(tileRow, row, "Default", "Padrão", rt.Resources.LoadTexture("ui/background"));
        var tiles = new List<(Button Button, ThemeIcon Icon)>();
        for (var i = 0; i < backgrounds.Count; i++)
        {
            // Declared inside the loop, so the lambda below captures this tile's own entry and not
            // one shared by the whole row.
            var settings = backgrounds[i];
            var tile = Tile(tileRow, row, "Background" + i, settings.Name, settings.Picture);
            var icon = tile.Object.AddComponent<ThemeIcon>(t =>
            {
                t.Settings = settings;
                t.OnThemeChange = events.OnThemeChange;
                t.OnThemeNone = events.OnThemeNone;
            });
            tiles.Add((tile, icon));
        }
        // The default tile's icon gets no Settings because it stands for no background; its button
        // is wired to None, while the others are wired to Change.
        var none = defaultTile.Object.AddComponent<ThemeIcon>(t =>
        {
            t.OnThemeChange = events.OnThemeChange;
            t.OnThemeNone = events.OnThemeNone;
        });

        column.Add(Ui.Label(screenObj, "PastTitle", "Temas anteriores", FontSizes.Body, Palette.TextLight, FontWeight.Bold, TextAlign.Left),
            new Vector2(960, 60), gap: 50, across: 60, anchor: Anchor.TopLeft);
        var frame = column.Add(Ui.Panel(screenObj, "PastThemes", Palette.Surface.WithAlpha(0.85f)), new Vector2(1000, 1110));
        frame.RaycastTarget = false;
        var content = Ui.ScrollingList(frame.Object, spacing: 20);
        var empty = Ui.Label(frame.Object, "Empty", "Nenhum tema anterior por enquanto.", FontSizes.Body, Palette.TextMuted).At(Anchor.Top, new Vector2(0, 80), new Vector2(900, 80));

        // Built before the list because the row template below captures it.
        var replay = BuildReplay(rt);

        // ---- components ----
        var available = chosen.AddComponent<ThemeAvailable>(a =>
        {
            a.Themes = backgrounds;
            a.OnThemeChangeRaise = events.OnThemeChangeRaise;
        });
        var list = frame.Object.AddComponent<DynamicThemePopupChoice>(c =>
        {
            c.VerticalLayoutGroup = content;
            // The template holds a factory, not a finished row: each run of it builds a new row,
            // but with the same replay screen, so only one game screen exists for the whole list.
            c.ItemTemplate = new ObjectTemplate("ThemeItem", () => Item(rt.Resources, replay));
            c.EmptyState = empty.Object;
        });
        var screen = screenObj.AddComponent<DynamicThemeChoiceScreen>(s =>
        {
            s.Canvas = root;
            s.BackButton = Ui.BackButton(header);
        });
        var back = screenObj.AddComponent<SceneTransition>();

        // ---- wiring ----
        Ui.BackButton(header).OnClick.AddListener(() => back.TravelToScene(SceneNames.Home));
        defaultTile.OnClick.AddListener(none.None);
        defaultTile.OnClick.AddListener(() => chosenPicture.Enabled = false);
        foreach (var (button, icon) in tiles) button.OnClick.AddListener(icon.Change);
        var listener = screenObj.AddComponent<GameEventListener>();
        // The tick marks the remembered choice ("Padrão" when there is none).
        var marks = new List<(SceneObject Mark, string Picture)> { (defaultTile.Object.Find("Selected")!, "") };
        // tiles[i] and backgrounds[i] belong together because the loop above adds one tile per
        // background, in order. Skipping a background there would put the ticks on the wrong
        // tiles.
        for (var i = 0; i < tiles.Count; i++) marks.Add((tiles[i].Button.Object.Find("Selected")!, backgrounds[i].Picture?.Name ?? ""));
        // Reads the choice from the settings store at each call instead of taking it from the
        // event, so the same function serves both events and the first showing. It sets each mark
        // on or off, which also clears the previous tick.
        void ShowChoice()
        {
            var current = Marlivo.Core.Services.ApplicationCookieService.Get(rt.Settings, Marlivo.Core.Services.ApplicationCookieType.ThemePicture, "");
            foreach (var (mark, picture) in marks) mark.SetActive(picture == current);
        }
        // Entries answer last-added first: the choice is stored before the marks read it.
        listener.On(events.OnThemeChange, ShowChoice);
        listener.On(events.OnThemeNone, ShowChoice);
        // Registered after ShowChoice so that these handlers run before it. In the opposite order
        // the marks would read the old choice and tick the tile that was just left.
        listener.On(events.OnThemeChange, available.OnThemeChange);
        listener.On(events.OnThemeNone, available.OnThemeNone);
        // Opening the screen is not a theme change, so neither listener entry can be relied on for
        // the first tick; this sets it.
        screenObj.AddComponent<OnFirstShown>(f => f.Action = ShowChoice);

        rt.AddRoot(root);
    }

    /// <summary>
    /// Builds one tile whose panel is the press target. The thumbnail takes no presses, so a press
    /// on the picture reaches the panel behind it. The caller finds the tick by the name
    /// "Selected", so that name must stay in step with the lookups in Build.
    /// </summary>
    private static Button Tile(Lineup tiles, SceneObject parent, string name, string text, Texture? picture)
    {
        var panel = tiles.Add(Ui.Panel(parent, name, Palette.Navy), new Vector2(TileWidth, TileHeight));
        var obj = panel.Object;
        var thumb = Ui.Node(obj, "Picture").At(Anchor.Top, new Vector2(0, 14), new Vector2(TileWidth - 28, 250));
        thumb.AddComponent<Picture>(p => { p.Sprite = picture; p.RaycastTarget = false; p.Color = Color32.White; });
        var selected = Ui.Icon(obj, "Selected", "icons/tick").At(Anchor.TopRight, new Vector2(-4, -4), new Vector2(64, 64));
        // Hidden until ShowChoice has compared the stored choice with each tile.
        selected.Object.SetActive(false);
        Ui.Label(obj, "Label", text, 28, Palette.TextLight, FontWeight.Bold).At(Anchor.Bottom, new Vector2(0, -12), new Vector2(TileWidth - 16, 50));
        return Ui.Pressable(obj, panel);
    }

    /// <summary>One past theme: its icon, name, pin and play button, with a spinner until its icon arrives.</summary>
    private static SceneObject Item(ResourceStore pictures, DynamicThemePopupQuestionGameScreen replay)
    {
        var obj = Ui.ListRow("ThemeItem", new Vector2(960, 230), Palette.Navy).Object;
        var loading = ThemeUi.Spinner(obj, "Loading", 100);
        var container = Ui.Node(obj, "Container").Fill();
        // The row starts with the spinner showing and its content hidden; the item component below
        // receives both, so it can swap them.
        container.SetActive(false);
        var icon = ThemeUi.Raw(container, "Icon", preserveAspect: true).At(Anchor.Left, new Vector2(24, 0), new Vector2(180, 180));
        var lines = Lineup.Column(44, spacing: 6, anchor: Anchor.TopLeft);
        var name = lines.Add(Ui.Label(container, "Name", "", FontSizes.Body, Palette.TextLight, FontWeight.Black, TextAlign.Left), new Vector2(420, 70), across: 228);
        lines.Add(Ui.Label(container, "Caption", "Jogue de novo este tema", 30, Palette.TextMuted, FontWeight.Regular, TextAlign.Left), new Vector2(420, 50), across: 228);
        // From the right edge: the play button, then the pin left of it, level with the row's top.
        var pinIcon = Ui.IconButton(container, "PinButton", "icons/star");
        var play = Ui.Node(container, "PlayButton");
        var right = Lineup.RowLeft(24, spacing: 16);
        right.Add(play, new Vector2(260, 110), across: 20);
        right.Add(pinIcon, new Vector2(76, 76), across: 20, anchor: Anchor.TopRight);
        var buttonBackground = ThemeUi.Raw(play, "Background").Fill();
        var face = play.AddComponent<Picture>(p => { p.SpriteName = "ui/button"; p.Color = Palette.Accent; p.CornerRadius = Ui.CornerRadius; });
        // Keeps the theme's picture the lowest child of the button, so the label stays readable
        // above it.
        buttonBackground.Object.SetSiblingIndex(0);
        var playText = Ui.Label(play, "Label", "Jogar", FontSizes.Body, Palette.TextDark, FontWeight.Black).Fill(16, 10, 16, 18);
        var playButton = Ui.Pressable(play, face);
        // Hidden separately from the container: showing the container alone does not bring the
        // button back, so it must be activated itself.
        play.SetActive(false);

        // ByTheme, not the popup candidate, because each row stands for a theme of its own.
        obj.AddComponent<DynamicThemeResouceServerAsyncModule>(m => m.AsyncThemeType = DynamicThemeServerAsyncType.ByTheme);
        var item = obj.AddComponent<DynamicThemeChoiceItem>(i =>
        {
            i.Loading = loading;
            i.Icon = icon;
            i.ButtonBackground = buttonBackground;
            i.ButtonNavigation = playButton;
            i.ButtonText = playText;
            i.NameText = name;
            i.Container = container;
            i.DynamicThemePopupQuestion = replay;
            // Both states use the same star picture; only the colour that PinLook sets tells them
            // apart.
            i.FixedIconEnable = pictures.LoadTexture("icons/star");
            i.FixedIconDisable = pictures.LoadTexture("icons/star");
            i.FixedButton = pinIcon;
        });
        pinIcon.OnClick.AddListener(item.FixedToggle);
        // A pinned theme's star is gold, an unpinned one is faint.
        obj.AddComponent<PinLook>(p => { p.Item = item; p.Star = (Picture)pinIcon.TargetGraphic!; });
        return obj;
    }

    /// <summary>The replay: a whole game screen over the list, hidden until an item opens it.</summary>
    private static DynamicThemePopupQuestionGameScreen BuildReplay(Runtime rt)
    {
        // Same layout as the themed game, but with the past theme rules. Decorate and its reward
        // popup test for this screen type to choose the no-prize text, the way out to the themes
        // screen and a restart in place instead of a scene load.
        var replay = GameSceneLayout.Build<DynamicThemePopupQuestionGameScreen>(rt, ReplayScreen, ModuleType.Classic, new PastThemeGameRules());
        var body = replay.Object;
        replay.Body = body;
        ThemeGameSceneBuilder.Decorate(rt, replay, SceneNames.Themes);
        // It covers the list: nothing under it takes a press while it shows.
        body.Find("Background")!.GetComponent<Picture>()!.RaycastTarget = true;
        // The replay is built under its own parent, apart from this scene's root, so sibling order
        // cannot lift it over the list. The canvas sort order does.
        if (body.Parent?.GetComponent<Canvas>() is { } canvas) canvas.SortOrder = 10;
        // Decorate leaves its loading panel active, and that panel blocks presses. It is hidden
        // here, and the listener Decorate added can show it again when theme loading starts.
        body.Find("Loading")?.SetActive(false);
        body.SetActive(false);
        return replay;
    }
}

/// <summary>Runs an action when the screen is first shown (after the remembered choice was restored).</summary>
internal sealed class OnFirstShown : Component
{
    public Action? Action;

    /// <summary>
    /// Runs at the component's start, after Build has finished its wiring; with no action set it
    /// does nothing.
    /// </summary>
    protected override void OnStart() => Action?.Invoke();
}

/// <summary>Shows the pin state by the star's colour.</summary>
internal sealed class PinLook : Component
{
    public DynamicThemeChoiceItem? Item;
    public Picture? Star;

    /// <summary>
    /// Reads the pin state on each update instead of following an event, so a toggle shows up
    /// without further wiring. Until both the item and the star are set, the colour stays as it is.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Item is null || Star is null) return;
        Star.Color = Item.IsPinned ? Palette.Accent : Palette.Empty.WithAlpha(0.55f);
    }
}
