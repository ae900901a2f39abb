namespace Marlivo.App.UI;

/// <summary>Anchor points of a parent rect, for <see cref="Ui.At{T}"/>.</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}

/// <summary>
/// Small builders of the visual style: every screen and popup is made of these, so the look stays one.
/// Each builder adds an object under <c>parent</c> and returns its main component; place it with <see cref="At{T}"/>
/// or <see cref="Fill{T}"/>. Pictures that are missing fall back to rounded solid rects.
/// </summary>
public static class Ui
{
    public const float CornerRadius = 40;
    /// <summary>How far a pressed button's content moves down.</summary>
    public const float PressedOffset = 4;
    public static readonly Color32 PressedTint = new(205, 205, 215);
    public const float DisabledAlpha = 0.45f;

    /// <summary>A picture by resource name ("ui/panel", "icons/tick"); null (with a warning) when missing.</summary>
    public static Texture? Sprite(string name) => Runtime.Current?.Resources.LoadTexture(name);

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
        var sprite = Sprite("ui/background");
        return obj.AddComponent<Picture>(p =>
        {
            p.Sprite = sprite;
            p.Color = sprite is null ? Palette.Background : Color32.White;
            p.RaycastTarget = false;
        });
    }

    /// <summary>A rounded panel tinted <paramref name="colour"/> (white by default); with a soft shadow when asked.</summary>
    public static Picture Panel(SceneObject parent, string name, Color32? colour = null, bool shadow = false)
    {
        var obj = Node(parent, name);
        var sprite = Sprite(shadow ? "ui/panel_shadow" : "ui/panel");
        return obj.AddComponent<Picture>(p =>
        {
            p.Sprite = sprite;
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
        var sprite = Sprite(shadow ? "ui/panel_shadow" : "ui/panel");
        return obj.AddComponent<Picture>(p =>
        {
            p.Sprite = sprite;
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
        var texture = Sprite(sprite);
        return obj.AddComponent<Picture>(p =>
        {
            p.Sprite = texture;
            p.Color = colour ?? Color32.White;
            p.PreserveAspect = true;
            p.RaycastTarget = false;
            p.CornerRadius = texture is null ? 24 : 0;
        });
    }

    /// <summary>A particle emitter with a preset's look and motion, drawing <paramref name="texture"/>; place it, then play it.</summary>
    public static ParticleEmitter Particles(SceneObject parent, string name, ParticlePreset preset, string texture)
    {
        var obj = Node(parent, name);
        var sprite = Sprite(texture);
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            e.ApplyPreset(preset);
            e.Texture = sprite;
        });
    }

    /// <summary>One quick burst of <paramref name="count"/> sparkles ("Sparkles") over the parent inset by <paramref name="inset"/>; play it to fire.</summary>
    public static ParticleEmitter SparkleBurst(SceneObject parent, float inset, int count)
    {
        var obj = Node(parent, "Sparkles").Fill(inset, inset, inset, inset);
        var sprite = Sprite("fx/sparkle");
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            e.ApplyPreset(ParticlePreset.Sparkle);
            e.Texture = sprite;
            e.BurstCount = count;
            e.EmissionRate = 0;
            e.Duration = 0.01f;
            e.SpeedMin = 60;
            e.SpeedMax = 160;
        });
    }

    /// <summary>Rain ("Rain") falling from a strip just above the parent's top edge, a little wider than the parent.</summary>
    public static ParticleEmitter RainFromTop(SceneObject parent)
    {
        var rain = Particles(parent, "Rain", ParticlePreset.Rain, "fx/drop");
        rain.Transform.AnchorMin = new Vector2(0, 0);
        rain.Transform.AnchorMax = new Vector2(1, 0);
        rain.Transform.Pivot = new Vector2(0.5f, 1);
        rain.Transform.SizeDelta = new Vector2(200, 40);
        rain.Transform.AnchoredPosition = Vector2.Zero;
        return rain;
    }

    /// <summary>
    /// A rounded 3D button in <paramref name="colour"/> with a text ("Label") and an optional icon ("Icon", left of the text).
    /// Pressed: darker and <see cref="PressedOffset"/> lower; disabled: see <see cref="SetInteractable"/>.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string text, Color32 colour, float fontSize = FontSizes.Body,
        string? icon = null, Color32? textColour = null)
    {
        var obj = Node(parent, name);
        var sprite = Sprite("ui/button");
        var picture = obj.AddComponent<Picture>(p =>
        {
            p.Sprite = sprite;
            p.Color = colour;
            p.CornerRadius = CornerRadius;
        });
        var button = obj.AddComponent<Button>(b => Style(b, picture));
        var textLeft = 36f;
        if (icon is not null)
        {
            Icon(obj, "Icon", icon).At(Anchor.Left, new Vector2(32, -4), new Vector2(fontSize * 1.7f, fontSize * 1.7f));
            textLeft = 32 + fontSize * 1.7f + 16;
        }
        Label(obj, "Label", text, fontSize, textColour ?? Palette.TextOn(colour), FontWeight.Bold).Fill(textLeft, 12, 36, 20);
        return button;
    }

    /// <summary>A round button showing an icon on a disc of <paramref name="colour"/> (no disc when null).</summary>
    public static Button IconButton(SceneObject parent, string name, string icon, Color32? colour = null, float iconScale = 0.62f)
    {
        var obj = Node(parent, name);
        Picture target;
        if (colour is { } c)
        {
            var disc = Sprite("ui/circle");
            target = obj.AddComponent<Picture>(p =>
            {
                p.Sprite = disc;
                p.Color = c;
                p.PreserveAspect = true;
                p.CornerRadius = 999;
            });
            var inner = Icon(obj, "Icon", icon);
            inner.Transform.AnchorMin = new Vector2((1 - iconScale) / 2);
            inner.Transform.AnchorMax = new Vector2(1 - (1 - iconScale) / 2);
            inner.Transform.SizeDelta = Vector2.Zero;
        }
        else
        {
            var texture = Sprite(icon);
            target = obj.AddComponent<Picture>(p =>
            {
                p.Sprite = texture;
                p.PreserveAspect = true;
            });
        }
        return obj.AddComponent<Button>(b => Style(b, target));
    }

    /// <summary>A button on an object with its own face (<paramref name="target"/>): pressed, it tints and moves down like the kit's buttons.</summary>
    public static Button Pressable(SceneObject obj, Graphic target) => obj.AddComponent<Button>(b =>
    {
        b.TargetGraphic = target;
        b.PressedColor = PressedTint;
        b.PressedOffset = PressedOffset;
    });

    /// <summary>A button that is only its text (links, secondary actions).</summary>
    public static Button FlatButton(SceneObject parent, string name, string text, Color32? textColour = null, float fontSize = FontSizes.Body)
    {
        var obj = Node(parent, name);
        // An invisible hit area the size of the object.
        var hit = obj.AddComponent<Picture>(p => p.Color = Color32.Transparent);
        var label = Label(obj, "Label", text, fontSize, textColour ?? Palette.TextLight, FontWeight.Bold).Fill();
        return obj.AddComponent<Button>(b =>
        {
            Style(b, hit);
            b.TargetGraphic = label;
        });
    }

    private static void Style(Button b, Graphic target)
    {
        b.TargetGraphic = target;
        b.PressedColor = PressedTint;
        b.HoverColor = new Color32(245, 245, 250);
        b.PressedOffset = PressedOffset;
    }

    /// <summary>
    /// Turns a button on or off with a visible disabled state: the whole button is faded and, when
    /// <paramref name="showLock"/>, a lock badge marks it as not available yet.
    /// </summary>
    public static void SetInteractable(Button button, bool interactable, bool showLock = false)
    {
        button.Interactable = interactable;
        var obj = button.Object;
        var group = obj.GetComponent<InputGroup>() ?? obj.AddComponent<InputGroup>();
        group.Alpha = interactable ? 1f : DisabledAlpha;
        group.Interactable = interactable;
        var badge = obj.Find("Lock");
        if (showLock && !interactable && badge is null)
        {
            var disc = IconButtonDisc(obj, "Lock", Palette.Navy);
            disc.At(Anchor.TopRight, new Vector2(18, -18), new Vector2(64, 64));
            Icon(disc.Object, "Icon", "icons/lock").Fill(14, 14, 14, 14);
        }
        else badge?.SetActive(!interactable && showLock);
    }

    private static Picture IconButtonDisc(SceneObject parent, string name, Color32 colour)
    {
        var obj = Node(parent, name);
        var disc = Sprite("ui/circle");
        return obj.AddComponent<Picture>(p =>
        {
            p.Sprite = disc;
            p.Color = colour;
            p.PreserveAspect = true;
            p.CornerRadius = 999;
            p.RaycastTarget = false;
        });
    }

    /// <summary>
    /// An on/off switch: a slider from 0 to 1 in whole numbers over a pill track ("Fill" shows the on colour, "Knob"
    /// moves); a press anywhere on it flips it.
    /// </summary>
    public static Slider Switch(SceneObject parent, string name, bool on, Color32? onColour = null)
    {
        var obj = Node(parent, name);
        var slider = SliderParts(obj, obj, onColour ?? Palette.Right, knobSize: 76, knobInset: 46);
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.WholeNumbers = true;
        slider.Toggles = true;
        slider.SetValueWithoutNotify(on ? 1 : 0);
        return slider;
    }

    /// <summary>
    /// A volume slider from 0 to <paramref name="max"/> in whole numbers: a thin track ("Track", with its "Fill") and a
    /// knob across the height of its rect, so the whole height takes the pointer.
    /// </summary>
    public static Slider LevelSlider(SceneObject parent, string name, float max, float value, Color32? colour = null)
    {
        var obj = Node(parent, name);
        obj.AddComponent<Picture>(p => p.Color = Color32.Transparent);
        var track = Node(obj, "Track");
        track.Transform.AnchorMin = new Vector2(0, 0.5f);
        track.Transform.AnchorMax = new Vector2(1, 0.5f);
        track.Transform.SizeDelta = new Vector2(0, 24);
        // The knob's centre meets the track's ends, so the value under the pointer is where the knob goes.
        var slider = SliderParts(obj, track, colour ?? Palette.Primary, knobSize: 60, knobInset: 0, trackTakesPointer: false);
        slider.MinValue = 0;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    // A pill track on `track` with its "Fill", and a white "Knob" travelling over `obj` between the insets.
    private static Slider SliderParts(SceneObject obj, SceneObject track, Color32 fillColour, float knobSize, float knobInset,
        bool trackTakesPointer = true)
    {
        var pill = Sprite("ui/pill");
        track.AddComponent<Picture>(p =>
        {
            p.Sprite = pill;
            p.Color = Palette.Empty;
            p.CornerRadius = 999;
            p.RaycastTarget = trackTakesPointer;
        });
        var fill = Node(track, "Fill");
        fill.Transform.AnchorMin = Vector2.Zero;
        fill.Transform.AnchorMax = new Vector2(0, 1);
        fill.Transform.SizeDelta = Vector2.Zero;
        fill.Transform.Pivot = new Vector2(0, 0.5f);
        fill.AddComponent<Picture>(p =>
        {
            p.Sprite = pill;
            p.Color = fillColour;
            p.CornerRadius = 999;
            p.RaycastTarget = false;
        });
        // The knob travels between the rounded ends.
        var area = Node(obj, "KnobArea").Fill(knobInset, 0, knobInset, 0);
        var knob = Node(area, "Knob");
        knob.Transform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize));
        knob.Transform.Pivot = new Vector2(0.5f, 0.5f);
        var disc = Sprite("ui/circle");
        knob.AddComponent<Picture>(p =>
        {
            p.Sprite = disc;
            p.Color = Color32.White;
            p.PreserveAspect = true;
            p.CornerRadius = 999;
            p.RaycastTarget = false;
        });
        return obj.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.Handle = knob;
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
        var sprite = Sprite("ui/panel_shadow");
        root.AddComponent<Picture>(p =>
        {
            p.Sprite = sprite;
            p.Color = Palette.Panel;
            p.CornerRadius = CornerRadius;
        });
        if (title.Length > 0)
            Label(root, "Title", title, FontSizes.Heading, Palette.TextDark, FontWeight.Black).At(Anchor.Top, new Vector2(0, 48), new Vector2(size.X - 160, 90));
        return root;
    }
}
