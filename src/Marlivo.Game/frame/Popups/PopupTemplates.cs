using System.Numerics;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Engine.Drawing;
using Marlivo.Engine.Widgets;

namespace Marlivo.App.UI.Popups;

/// <summary>Resource names of the popup templates.</summary>
public static class PopupNames
{
    public const string Quit = "Popups/QuitGamePopup";
    public const string ExitApp = "Popups/ExitAppPopup";
    public const string Settings = "Popups/SettingsPopup";
    public const string Alert = "Popups/AlertPopup";
    public const string Rating = "Popups/RatingPopup";
}

/// <summary>The popup templates of the app frame: layout and the wiring of their buttons.</summary>
public static class PopupTemplates
{
    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(PopupNames.Quit, BuildQuit);
        resources.RegisterTemplate(PopupNames.ExitApp, BuildExitApp);
        resources.RegisterTemplate(PopupNames.Settings, BuildSettings);
        resources.RegisterTemplate(PopupNames.Alert, BuildAlert);
        if (!resources.Contains(nameof(RatingPopupSettings)))
            resources.RegisterJson<RatingPopupSettings>(nameof(RatingPopupSettings), "config/RatingPopupSettings.json");
    }

    public static SceneObject BuildQuit()
    {
        var root = Ui.PopupWindow("QuitGamePopup", new Vector2(880, 700), "Sair do jogo?");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<QuitGamePopup>();
        Ui.Icon(root, "Icon", "icons/home", Palette.Primary).At(Anchor.Top, new Vector2(0, 160), new Vector2(120, 120));
        Ui.Label(root, "Message", "Se sair agora, esta partida fica sem troféu.", FontSizes.Body, Palette.TextDark)
            .At(Anchor.Top, new Vector2(0, 290), new Vector2(760, 130));
        var yes = Ui.Button(root, "YesButton", "Sim, sair", Palette.Wrong).At(Anchor.Bottom, new Vector2(-200, -64), new Vector2(360, 150));
        var no = Ui.Button(root, "NoButton", "Continuar", Palette.Right).At(Anchor.Bottom, new Vector2(200, -64), new Vector2(360, 150));

        yes.OnClick.AddListener(popup.OnYesButtonPressed);
        no.OnClick.AddListener(popup.OnNoButtonPressed);
        return root;
    }

    public static SceneObject BuildExitApp()
    {
        var root = Ui.PopupWindow("ExitAppPopup", new Vector2(880, 640), "Sair do Marlivo?");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<ExitAppPopup>();
        Ui.Label(root, "Message", "Seu progresso fica salvo.", FontSizes.Body, Palette.TextDark)
            .At(Anchor.Top, new Vector2(0, 180), new Vector2(760, 130));
        var yes = Ui.Button(root, "YesButton", "Sim, sair", Palette.Wrong).At(Anchor.Bottom, new Vector2(-200, -64), new Vector2(360, 150));
        var no = Ui.Button(root, "NoButton", "Ficar", Palette.Right).At(Anchor.Bottom, new Vector2(200, -64), new Vector2(360, 150));

        yes.OnClick.AddListener(popup.OnYesButtonPressed);
        no.OnClick.AddListener(popup.OnNoButtonPressed);
        return root;
    }

    public static SceneObject BuildSettings()
    {
        var root = Ui.PopupWindow("SettingsPopup", new Vector2(880, 1000), "Configurações");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<SettingsPopup>();

        var music = SwitchRow(root, "Music", "Música", "icons/music_on", "icons/music_off", 190);
        var sound = SwitchRow(root, "Sound", "Efeitos sonoros", "icons/sound_on", "icons/sound_off", 360);
        popup.musicSlider = music.Slider;
        popup.soundSlider = sound.Slider;

        Ui.Rect(root, "Divider", Palette.Empty.WithAlpha((byte)90), 3).At(Anchor.Top, new Vector2(0, 545), new Vector2(740, 6));
        var info = Ui.Button(root, "InfoButton", "Sobre", Palette.Primary, FontSizes.Body, "icons/info")
            .At(Anchor.Top, new Vector2(-190, 590), new Vector2(350, 140));
        var help = Ui.Button(root, "HelpButton", "Ajuda", Palette.Primary, FontSizes.Body, "icons/help")
            .At(Anchor.Top, new Vector2(190, 590), new Vector2(350, 140));
        var close = Ui.Button(root, "CloseButton", "Fechar", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(560, 150));

        music.Slider.OnValueChanged.AddListener(popup.OnMusicSliderValueChanged);
        music.Slider.OnValueChanged.AddListener(v => music.Icon.SetEnabled((int)v == 1));
        sound.Slider.OnValueChanged.AddListener(popup.OnSoundSliderValueChanged);
        sound.Slider.OnValueChanged.AddListener(v => sound.Icon.SetEnabled((int)v == 1));
        info.OnClick.AddListener(popup.OnInfoButtonPressed);
        help.OnClick.AddListener(popup.OnHelpButtonPressed);
        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }

    private readonly record struct Row(Slider Slider, SpriteSwapper Icon);

    private static Row SwitchRow(SceneObject parent, string name, string text, string onIcon, string offIcon, float y)
    {
        var row = Ui.Node(parent, name + "Row").At(Anchor.Top, new Vector2(0, y), new Vector2(760, 140));
        Ui.Panel(row, "Card", Palette.Navy.WithAlpha((byte)18)).Fill();
        var icon = Ui.Icon(row, "Icon", offIcon, Palette.Primary).At(Anchor.Left, new Vector2(30, 0), new Vector2(92, 92));
        var swapper = icon.Object.AddComponent<SpriteSwapper>(s =>
        {
            s.enabledSprite = Ui.Sprite(onIcon);
            s.disabledSprite = Ui.Sprite(offIcon);
        });
        Ui.Label(row, "Label", text, FontSizes.Body, Palette.TextDark, FontWeight.Bold, TextAlign.Left).Fill(150, 0, 260, 0);
        var slider = Ui.Switch(row, name + "Slider", on: false).At(Anchor.Right, new Vector2(-30, 0), new Vector2(190, 96));
        return new Row(slider, swapper);
    }

    public static SceneObject BuildAlert()
    {
        var root = Ui.PopupWindow("AlertPopup", new Vector2(880, 720), "Aviso");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<AlertPopup>();
        var text = Ui.Label(root, "Text", "", FontSizes.Body, Palette.TextDark).At(Anchor.Top, new Vector2(0, 170), new Vector2(760, 300));
        text.Wrap = true;
        popup.Text = text;
        var close = Ui.Button(root, "CloseButton", "OK", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(420, 150));

        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }
}
