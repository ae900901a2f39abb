namespace Marlivo.Game.Spinner.Scenes;

/// <summary>The wheel with its pointer and turn button, the drawn category's popup and the chooser, before wiring.</summary>
public sealed record WheelParts(
    SpinnerWheelManager Wheel,
    Button TurnButton,
    SpinnerPopupCategoryComponent Popup,
    Button PlayButton,
    Label PopupName,
    SnipperRandomCategoryComponent Chooser);

/// <summary>Builders of the spinner screen's wheel, category popup and chooser.</summary>
public static class WheelBuilder
{
    public const float WheelSize = 940;

    /// <summary>The wheel under <paramref name="screen"/>, its top edge at <paramref name="top"/>.</summary>
    public static (SpinnerWheelManager, Button) BuildWheel(Runtime runtime, SceneObject screen, SpinnerWheelSettings settings, float top)
    {
        var holder = Ui.Node(screen, "Wheel").At(Anchor.Top, new Vector2(0, top), new Vector2(WheelSize, WheelSize + 60));
        // Turns about its centre, 30 below the holder's: the 60 left above the rim hold the pointer.
        var centre = new Vector2(0, 30);
        var circle = Ui.Icon(holder, "Circle", "wheel/wheel").At(Anchor.Center, centre, new Vector2(WheelSize, WheelSize));

        // The pointer turns about its round head; its tip reaches into the top sector.
        var pointer = Ui.Icon(holder, "Pointer", "wheel/pointer").At(Anchor.Top, new Vector2(0, 0), new Vector2(128, 160));
        pointer.Transform.Pivot = new Vector2(0.5f, 54f / 160f);

        var hub = Ui.IconButton(holder, "TurnButton", "wheel/hub").At(Anchor.Center, centre, new Vector2(290, 290));
        Ui.Label(hub.Object, "Label", "GIRAR", 52, Palette.TextLight, FontWeight.Black).Fill(30, 100, 30, 110);
        hub.Interactable = false;
        // Not see-through while it waits: the wheel under it stays hidden.
        hub.DisabledColor = new Color32(185, 182, 205);

        var wheel = holder.AddComponent<SpinnerWheelManager>(w =>
        {
            w.Circle = circle.Object;
            w.TurnButton = hub;
            w.GameEvent = GameEvents.Of(runtime).OnSpinnerCategory;
            w.SpinnerCategories = settings.Entries;
            w.Arrow = pointer.Object;
        });
        pointer.Object.AddComponent<PointerFlick>(f =>
        {
            f.Wheel = circle.Object;
            f.Manager = wheel;
        });
        hub.Object.AddComponent<TurnButtonLook>(l => l.Wheel = wheel);
        return (wheel, hub);
    }

    /// <summary>The drawn category's popup: its banner, badge and name over a dimmed screen, and the play button.</summary>
    public static (SpinnerPopupCategoryComponent, Button, Label) BuildPopup(Runtime runtime, SceneObject screen, SpinnerWheelSettings settings)
    {
        var holder = Ui.Node(screen, "CategoryPopup").Fill();
        var container = Ui.Dimmer(holder, "Container");
        var card = Ui.Node(container, "Card").At(Anchor.Center, new Vector2(0, 40), new Vector2(1000, 900));
        card.AddComponent<PopupAnimator>();

        Ui.Label(card, "Title", "Categoria sorteada!", FontSizes.Title, Palette.TextLight, FontWeight.Black)
            .At(Anchor.Top, new Vector2(0, 0), new Vector2(1000, 110));
        var banner = Ui.Icon(card, "Banner", "headers/historia").At(Anchor.Top, new Vector2(0, 260), new Vector2(1000, 296));
        banner.PreserveAspect = false;
        var name = Ui.Label(banner.Object, "Name", "", 80, Palette.TextLight, FontWeight.Black).Fill(40, 120, 40, 40);
        var badge = Ui.Icon(card, "Icon", "categories/any").At(Anchor.Top, new Vector2(0, 130), new Vector2(250, 250));

        var play = Ui.Button(card, "PlayButton", "Jogar", Palette.Accent, 64, "icons/play").At(Anchor.Top, new Vector2(0, 640), new Vector2(640, 180));
        var playBackground = play.Object.GetComponent<Picture>()!;

        var popup = holder.AddComponent<SpinnerPopupCategoryComponent>(c =>
        {
            c.Categories = settings.Entries.ToArray();
            c.SkipCategories = settings.SkipCategories;
            c.Background = banner;
            c.IconBackground = badge;
            c.BtnBackground = playBackground;
            c.PopupContainer = container;
            c.OnCategorySelected = GameEvents.Of(runtime).OnCategorySelected;
        });
        container.SetActive(false);
        return (popup, play, name);
    }

    /// <summary>The chooser of the special sectors: a white panel of category buttons under its title.</summary>
    public static SnipperRandomCategoryComponent BuildChooser(Runtime runtime, SceneObject screen, SpinnerWheelSettings settings)
    {
        var holder = Ui.Node(screen, "Chooser").Fill();
        var body = Ui.Dimmer(holder, "Body");

        const float cellW = 420, cellH = 168, gap = 24, titleSpace = 330;
        var card = Ui.Panel(body, "Categories", Palette.Panel, shadow: true)
            .At(Anchor.Center, new Vector2(0, 60), new Vector2(2 * cellW + gap + 2 * 48, titleSpace + 5 * cellH + 4 * gap + 56));
        card.Object.AddComponent<ChildGrid>(g =>
        {
            g.Columns = 2;
            g.CellSize = new Vector2(cellW, cellH);
            g.Spacing = new Vector2(gap, gap);
            g.Top = titleSpace;
        });
        card.Object.AddComponent<PopupAnimator>();

        // Over the panel's top; the grid leaves them where they are.
        var titles = Ui.Node(card.Object, "Titles").Fill();
        titles.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        // The crown stands half out of the panel's top edge, the titles under it.
        var column = Lineup.Column(-70);
        column.Add(Ui.Icon(titles, "Crown", "categories/coroa"), new Vector2(170, 170));
        column.Add(Ui.Label(titles, "Title", "Coroa! Escolha a categoria", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(860, 80), gap: 10);
        column.Add(Ui.Label(titles, "Subtitle", "Acerte uma pergunta e ganhe o troféu de ouro.", FontSizes.Body - 4, Color32.FromHex("#6B6591")),
            new Vector2(860, 100), gap: 6).Wrap = true;

        var chooser = holder.AddComponent<SnipperRandomCategoryComponent>(c =>
        {
            c.CategoryContainer = card.Object;
            c.CategoryButtonTemplate = new ObjectTemplate("ChooserButton", () => ChooserButton(new Vector2(cellW, cellH)));
            c.SpinnerEntities = settings.Entries.ToArray();
            c.OpenWhenCategoryIs = settings.OpenWhenCategoryIs;
            c.Body = body;
            c.OnCategorySelected = GameEvents.Of(runtime).OnCategorySelected;
        });
        body.SetActive(false);
        return chooser;
    }

    /// <summary>
    /// A chooser button: a picture tinted by the chooser with a button, and one child, the icon, which carries the
    /// caption (the chooser finds the icon by the number of direct children).
    /// </summary>
    private static SceneObject ChooserButton(Vector2 size)
    {
        var obj = new SceneObject("ChooserButton");
        obj.Transform.Place(Anchor.TopLeft, Vector2.Zero, size);
        var face = obj.AddComponent<Picture>(p =>
        {
            p.SpriteName = "ui/button";
            p.CornerRadius = Ui.CornerRadius;
        });
        Ui.Pressable(obj, face);
        var icon = Ui.Icon(obj, "Icon", "categories/any").At(Anchor.Left, new Vector2(18, -5), new Vector2(118, 118));
        var caption = Ui.Label(icon.Object, "Name", "", 38, Palette.TextLight, FontWeight.Black, TextAlign.Left);
        caption.Transform.AnchorMin = caption.Transform.AnchorMax = new Vector2(1, 0.5f);
        caption.Transform.Pivot = new Vector2(0, 0.5f);
        caption.Transform.AnchoredPosition = new Vector2(14, 0);
        caption.Transform.SizeDelta = new Vector2(size.X - 118 - 18 - 14 - 20, 110);
        caption.Wrap = true;
        return obj;
    }

    /// <summary>
    /// The spinner screen's wheel flow: the turn button spins (with its sound), the drawn id goes to the popup, the
    /// chooser and the pointer, the popup's play button plays, and the keys follow the popups and the wheel.
    /// </summary>
    public static WheelParts Wire(Runtime runtime, SceneObject screen, (SpinnerWheelManager, Button) wheelParts,
        (SpinnerPopupCategoryComponent, Button, Label) popupParts, SnipperRandomCategoryComponent chooser)
    {
        var events = GameEvents.Of(runtime);
        var (wheel, turn) = wheelParts;
        var (popup, play, name) = popupParts;
        turn.OnClick.AddListener(() =>
        {
            wheel.TurnWheel();
            SoundManager.Of(runtime)?.PlaySound("Spin", false);
        });
        play.OnClick.AddListener(popup.BtnPlay);

        var listener = screen.GetComponent<GameEventListener>() ?? screen.AddComponent<GameEventListener>();
        var drawn = events.OnSpinnerCategory;
        // A draw not played yet comes back as it was: the wheel rests on it and stays off. Presented a frame later, as
        // a spin's end would be: the screen may be in its first frame, before the popup has started.
        listener.On(events.OnInteractionAvailable, () =>
        {
            if (DrawnCategory.Pending(runtime) is not { } pending)
            {
                wheel.OnEnableSpinner();
                return;
            }
            wheel.RestAt(pending.RestingAngle);
            listener.StartRoutine(NextFrame(() => drawn.Raise(pending.CategoryId)));
        });
        listener.On(drawn, id => DrawnCategory.Remember(runtime, id, wheel.RestingAngle));
        listener.On(drawn, id => name.Text = GameConfigurationLoader.LoadGameConfiguration(runtime, "GameConfiguration")?.FindCategory(id)?.Name ?? "");
        listener.On(drawn, popup.ChangePopupUI);
        listener.On(drawn, chooser.OpenByCategory);
        listener.On(drawn, wheel.ResetArrow);

        if (screen.GetComponent<SelectionKeys>() is { } keys)
        {
            keys.Wheel = wheel;
            keys.CategoryPopup = popup;
            keys.CategoryPopupButton = play;
        }
        return new WheelParts(wheel, turn, popup, play, name, chooser);
    }

    private static System.Collections.IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }
}

/// <summary>The turn button's caption fades while the wheel cannot be turned (before it is available, while it spins).</summary>
public sealed class TurnButtonLook : Component
{
    public SpinnerWheelManager? Wheel;
    private Label? _label;

    protected override void OnUpdate()
    {
        // Found once: a path lookup allocates, and this runs every frame.
        if (_label is null or { IsDestroyed: true }) _label = Object.Find("Label")?.GetComponent<Label>();
        if (Wheel is null || _label is null) return;
        _label.Alpha = Wheel.CanTurn ? 1f : 0.35f;
    }
}
