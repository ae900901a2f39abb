namespace Marlivo.App.UI;

/// <summary>The UI kit: buttons and their pressed and disabled looks.</summary>
public static partial class Ui
{
    /// <summary>
    /// A rounded 3D button in <paramref name="colour"/> with a text ("Label") and an optional icon ("Icon", left of the text).
    /// Pressed: darker and <see cref="PressedOffset"/> lower; disabled: see <see cref="SetInteractable"/>.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string text, Color32 colour, float fontSize = FontSizes.Body,
        string? icon = null, Color32? textColour = null)
    {
        var obj = Node(parent, name);
        var picture = obj.AddComponent<Picture>(p =>
        {
            p.SpriteName = "ui/button";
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
            target = obj.AddComponent<Picture>(p =>
            {
                p.SpriteName = "ui/circle";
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
            target = obj.AddComponent<Picture>(p =>
            {
                p.SpriteName = icon;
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
        return obj.AddComponent<Picture>(p =>
        {
            p.SpriteName = "ui/circle";
            p.Color = colour;
            p.PreserveAspect = true;
            p.CornerRadius = 999;
            p.RaycastTarget = false;
        });
    }
}
