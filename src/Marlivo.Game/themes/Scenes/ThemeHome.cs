/*
 * Builds the theme parts of the home screen and ties them to it. Attach adds the background
 * picture first, then the popup, and links popup and home screen through delegates so that each
 * can ask whether the other has a prompt open. Theme events reach the home screen through a
 * listener on its own object. BuildPopup lays the popup out closed and hands its parts to the
 * DynamicThemePopup component.
 */
namespace Marlivo.Game.Themes.Scenes;

/// <summary>
/// What the themes add to the home screen: the chosen background with its tint and the current theme's promotional
/// popup.
/// </summary>
public static class ThemeHome
{
    public const string PopupName = "DynamicThemePopup";

    public static void Attach(Runtime rt, SceneObject screenObj, HomeScreen home)
    {
        // When no artwork loads, a new ThemeArtwork stands in, so the rest of the home screen is
        // still built.
        var backgrounds = (ThemeArtwork.Load(rt.Resources) ?? new ThemeArtwork()).ThemeSettingsList(rt.Resources);
        var events = GameEvents.Of(rt);

        // The chosen background sits over the app background and under the tint.
        var chosen = Ui.Node(screenObj, "ThemePicture").Fill();
        // A new node goes in last and would cover the screen. Index 1 relies on the app background
        // being child 0.
        chosen.SetSiblingIndex(1);
        chosen.AddComponent<Picture>(p => { p.RaycastTarget = false; p.Enabled = false; });
        chosen.AddComponent<ThemeAvailable>(a =>
        {
            a.Themes = backgrounds;
            a.OnThemeChangeRaise = events.OnThemeChangeRaise;
        });

        var popup = BuildPopup(screenObj);
        // Both sides get a function rather than a value, so the state is read at the moment of
        // asking and not frozen at build time.
        home.ThemePromptShown = () => popup.IsOpen;
        home.CloseThemePrompt = popup.Close;
        popup.OtherPromptShown = () => home.PromptShown;

        var listener = screenObj.AddComponent<GameEventListener>();
        listener.On(events.OnThemeChangeRaise, home.OnThemeChange);
        listener.On(events.OnThemeNone, home.OnThemeDisable);
    }

    /// <summary>The popup: the theme's background, icon and button over a dimmed screen; closed until it may open.</summary>
    private static DynamicThemePopup BuildPopup(SceneObject parent)
    {
        var root = Ui.Node(parent, PopupName).Fill();
        var container = Ui.Dimmer(root, "Container");
        var window = Ui.Panel(container, "Window", Palette.Navy, shadow: true).At(Anchor.Center, new Vector2(0, -20), new Vector2(900, 1420));
        var w = window.Object;
        // The inset of 22 on each side leaves the navy panel visible as a frame around the theme's
        // picture.
        var background = ThemeUi.Raw(w, "Background").Fill(22, 22, 22, 22);
        var column = Lineup.Column(170);
        var icon = column.Add(ThemeUi.Raw(w, "Icon", preserveAspect: true), new Vector2(420, 420));
        column.Add(Ui.Label(w, "Caption", "Tema especial", FontSizes.Small, Palette.Accent, FontWeight.Black), new Vector2(800, 50), gap: 30);
        var name = column.Add(Ui.Label(w, "Title", "Tema especial", 80, Palette.TextLight, FontWeight.Black), new Vector2(800, 110));
        var text = column.Add(Ui.Label(w, "Text", "Perguntas novas por tempo limitado. Acerte todas e ganhe o prêmio do tema!", FontSizes.Body, Palette.TextLight, FontWeight.Bold),
            new Vector2(760, 200));
        text.Wrap = true;

        var buttonObj = Ui.Node(w, "PopupButton").At(Anchor.Bottom, new Vector2(0, -90), new Vector2(640, 170));
        var face = buttonObj.AddComponent<Picture>(p => { p.SpriteName = "ui/button"; p.Color = Palette.Accent; p.CornerRadius = Ui.CornerRadius; });
        var buttonPicture = ThemeUi.Raw(buttonObj, "Picture").Fill(0, 0, 0, 10);
        // Created after the picture, so the caption is drawn over it.
        var caption = Ui.Label(buttonObj, "Label", "Jogar", 60, Palette.TextDark, FontWeight.Black).Fill(20, 14, 20, 26);
        var button = Ui.Pressable(buttonObj, face);
        var close = Ui.IconButton(w, "CloseButton", "icons/close", Palette.Surface).At(Anchor.TopRight, new Vector2(-30, 30), new Vector2(104, 104));

        var animation = window.Object.AddComponent<TweenAnimation>();
        animation.Add(TweenStep.Scale(0.85f, 1f, 0.28f, Ease.OutBack));
        container.SetActive(false);

        // The component sits on the root, not on the container that was just deactivated, so it
        // stays active while the popup is closed.
        var popup = root.AddComponent<DynamicThemePopup>(p =>
        {
            p.Background = background;
            p.Icon = icon;
            p.PopupButton = buttonPicture;
            p.PopupButtoText = caption;
            p.Container = container;
            p.OpenAnimation = animation;
            p.NameText = name;
        });
        // The button object stands for the popup button: hidden as a whole when the theme disables it.
        popup.PopupButtonObject = buttonObj;

        button.OnClick.AddListener(() => popup.OnClickNavigation(SceneNames.ThemeGame));
        close.OnClick.AddListener(popup.Close);
        return popup;
    }
}
