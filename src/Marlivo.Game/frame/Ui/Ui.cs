namespace Marlivo.App.UI;

/// <summary>
/// Small builders of the visual style: every screen and popup is made of these, so the look stays one.
/// Each builder adds an object under <c>parent</c> and returns its main component; place it with <see cref="At{T}"/>
/// or <see cref="Fill{T}"/>. Pictures that are missing fall back to rounded solid rects. The kit lays out objects before
/// they have a runtime, so its pictures are named (<see cref="Picture.SpriteName"/>) and load from the object's own
/// runtime when it is live; looks kept outside a picture are loaded by the builder from the runtime it builds for.
/// </summary>
public static partial class Ui
{
    public const float CornerRadius = 40;
    /// <summary>How far a pressed button's content moves down.</summary>
    public const float PressedOffset = 4;
    public static readonly Color32 PressedTint = new(205, 205, 215);
    public const float DisabledAlpha = 0.45f;
    /// <summary>The backdrop every screen draws (the largest picture of a start).</summary>
    public const string BackgroundSprite = "ui/background";

    // ---- placement ----

    /// <summary>Fixed size at an anchor of the parent (anchor and pivot equal), offset by <paramref name="position"/>.</summary>
    public static T At<T>(this T component, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        component.Transform.Place(anchor, position, size);
        return component;
    }

    /// <summary>Stretched over the parent with margins.</summary>
    public static T Fill<T>(this T component, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component
    {
        component.Transform.Stretch(left, top, right, bottom);
        return component;
    }

    /// <summary>
    /// Fixed size, centred on <paramref name="box"/> (a sibling placed with <see cref="At{T}"/>) with the same anchor:
    /// a ring over its back, a trophy inside its ring.
    /// </summary>
    public static T Over<T>(this T component, RectTransform box, Vector2 size) where T : Component
    {
        // A placed rect's centre is its position plus (0.5 - pivot) times its size.
        var centreShift = (new Vector2(0.5f) - box.Pivot) * (box.SizeDelta - size);
        component.Transform.Place(box.AnchorMin, box.AnchoredPosition + centreShift, size);
        return component;
    }

    /// <inheritdoc cref="Over{T}(T, RectTransform, Vector2)"/>
    public static SceneObject Over(this SceneObject obj, RectTransform box, Vector2 size)
    {
        var centreShift = (new Vector2(0.5f) - box.Pivot) * (box.SizeDelta - size);
        obj.Transform.Place(box.AnchorMin, box.AnchoredPosition + centreShift, size);
        return obj;
    }

    public static SceneObject At(this SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        obj.Transform.Place(anchor, position, size);
        return obj;
    }

    public static SceneObject Fill(this SceneObject obj, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        obj.Transform.Stretch(left, top, right, bottom);
        return obj;
    }

    // ---- structure ----

    /// <summary>An empty object (a group to place things in).</summary>
    public static SceneObject Node(SceneObject parent, string name) => parent.AddChild(new SceneObject(name));

    /// <summary>
    /// The scene's root "Canvas" (1080 x 1920) holding the screen object named after the scene, stretched over it,
    /// with the app background. Built detached: the scene builder adds the root when the layout and wiring are done.
    /// </summary>
    public static SceneObject Canvas(string screenName, out SceneObject screen, bool background = true)
    {
        var root = Marlivo.Engine.Widgets.Canvas.Create("Canvas");
        screen = root.AddChild(new SceneObject(screenName)).Fill();
        if (background) ScreenBackground(screen);
        return root;
    }

    /// <summary>The app background over the whole parent.</summary>
    public static Picture ScreenBackground(SceneObject parent, string name = "Background")
    {
        var obj = Node(parent, name).Fill();
        return obj.AddComponent<Picture>(p =>
        {
            p.SpriteName = BackgroundSprite;
            p.Color = Color32.White;
            p.MissingColor = Palette.Background;
            p.RaycastTarget = false;
        });
    }

    /// <summary>A rounded panel tinted <paramref name="colour"/> (white by default); with a soft shadow when asked.</summary>
    public static Picture Panel(SceneObject parent, string name, Color32? colour = null, bool shadow = false)
    {
        var obj = Node(parent, name);
        return obj.AddComponent<Picture>(p =>
        {
            p.SpriteName = shadow ? "ui/panel_shadow" : "ui/panel";
            p.Color = colour ?? Palette.Panel;
            p.CornerRadius = CornerRadius;
        });
    }

    /// <summary>A dimmed layer over the whole parent that keeps the pointer from what is behind: the base of a popup.</summary>
    public static SceneObject Dimmer(SceneObject parent, string name, float alpha = 0.78f)
    {
        var obj = Node(parent, name).Fill();
        obj.AddComponent<Picture>(p => p.Color = Color32.Black.WithAlpha(alpha));
        obj.AddComponent<InputGroup>(g => g.BlocksPointer = true);
        return obj;
    }

    /// <summary>
    /// A list row's rounded panel of <paramref name="size"/>, placed at the top of the list's layout slot; it lets the
    /// pointer through to the list. Built detached as a row template's root.
    /// </summary>
    public static Picture ListRow(string name, Vector2 size, Color32 colour, bool shadow = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Place(Anchor.Top, Vector2.Zero, size);
        return obj.AddComponent<Picture>(p =>
        {
            p.SpriteName = shadow ? "ui/panel_shadow" : "ui/panel";
            p.Color = colour;
            p.CornerRadius = CornerRadius;
            p.RaycastTarget = false;
        });
    }

    /// <summary>A solid rect (dividers, bars, dimming) without a picture.</summary>
    public static Picture Rect(SceneObject parent, string name, Color32 colour, float cornerRadius = 0)
    {
        var obj = Node(parent, name);
        return obj.AddComponent<Picture>(p =>
        {
            p.Color = colour;
            p.CornerRadius = cornerRadius;
            p.RaycastTarget = false;
        });
    }

    /// <summary>A slice of a wheel on <paramref name="slice"/>: <paramref name="share"/> of the disc, clockwise from the top; turn the object to place it.</summary>
    public static Picture WheelSlice(SceneObject slice, Texture? disc, Color32 colour, float share)
        => slice.AddComponent<Picture>(p =>
        {
            p.Sprite = disc;
            p.Color = colour;
            p.FillMethod = FillMethod.Radial360;
            p.FillOrigin = RadialOrigin.Top;
            p.FillAmount = share;
            p.RaycastTarget = false;
        });

    /// <summary>
    /// A scrolling vertical list over the parent, inset by <paramref name="margin"/>: a "Viewport" that catches the wheel
    /// and drags between the rows, holding the "Content" the rows go in (full width, growing downwards to fit them).
    /// </summary>
    public static SceneObject ScrollingList(SceneObject parent, float spacing, float margin = 20, Padding padding = default)
    {
        var viewport = Node(parent, "Viewport").Fill(margin, margin, margin, margin);
        viewport.AddComponent<Picture>(p => p.Color = Color32.Transparent);
        var scroll = viewport.AddComponent<ScrollList>();
        var content = Node(viewport, "Content");
        content.Transform.AnchorMin = new Vector2(0, 0);
        content.Transform.AnchorMax = new Vector2(1, 0);
        content.Transform.Pivot = new Vector2(0.5f, 0);
        content.Transform.SizeDelta = Vector2.Zero;
        content.AddComponent<VerticalLayout>(l =>
        {
            l.Spacing = spacing;
            l.Padding = padding;
            l.ControlChildWidth = true;
            l.FitContent = true;
        });
        scroll.Content = content;
        return content;
    }

    public static Label Label(SceneObject parent, string name, string text, float size = FontSizes.Body, Color32? colour = null,
        FontWeight weight = FontWeight.Regular, TextAlign align = TextAlign.Center)
    {
        var obj = Node(parent, name);
        return obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.MinFontSize = MathF.Min(size, 24);
            l.Color = colour ?? Palette.TextLight;
            l.Weight = weight;
            l.Alignment = align;
            l.ShrinkToFit = true;
        });
    }

    /// <summary>A picture kept at its own aspect ratio (icons, badges, avatars).</summary>
    public static Picture Icon(SceneObject parent, string name, string sprite, Color32? colour = null)
    {
        var obj = Node(parent, name);
        return obj.AddComponent<Picture>(p =>
        {
            p.SpriteName = sprite;
            p.Color = colour ?? Color32.White;
            p.PreserveAspect = true;
            p.RaycastTarget = false;
            // Only drawn when the picture is missing.
            p.CornerRadius = 24;
        });
    }

    /// <summary>
    /// The top bar of a screen: a title ("Title") centred, and a back button ("BackButton") on the left when asked.
    /// </summary>
    public static SceneObject Header(SceneObject parent, string title, bool withBack = false, string name = "Header")
    {
        var bar = Node(parent, name).At(Anchor.Top, new Vector2(0, 0), new Vector2(1080, 200));
        Label(bar, "Title", title, FontSizes.Heading, Palette.TextLight, FontWeight.Black).Fill(180, 60, 180, 20);
        if (withBack)
            IconButton(bar, "BackButton", "icons/back", Palette.Surface).At(Anchor.Left, new Vector2(40, 20), new Vector2(112, 112));
        return bar;
    }

    /// <summary>The back button of a <see cref="Header"/> built with one.</summary>
    public static Button BackButton(SceneObject header) => header.Find("BackButton")!.GetComponent<Button>()!;

    /// <summary>
    /// A popup window: a white rounded panel of <paramref name="size"/> centred on the canvas, with its title ("Title")
    /// near the top. Built detached as a template's root; the popup component goes on it.
    /// </summary>
    public static SceneObject PopupWindow(string name, Vector2 size, string title)
    {
        var root = new SceneObject(name);
        root.Transform.Place(Anchor.Center, Vector2.Zero, size);
        root.AddComponent<Picture>(p =>
        {
            p.SpriteName = "ui/panel_shadow";
            p.Color = Palette.Panel;
            p.CornerRadius = CornerRadius;
        });
        if (title.Length > 0)
            Label(root, "Title", title, FontSizes.Heading, Palette.TextDark, FontWeight.Black).At(Anchor.Top, new Vector2(0, 48), new Vector2(size.X - 160, 90));
        return root;
    }
}
