/*
 * Builds the object trees of the app frame's popups in code and ties their buttons and sliders to
 * the popup components. Register hands the resource store one builder per name, and a screen then
 * opens a popup by that name together with the component type the builder adds. Each builder goes
 * the same way: a titled window, an animator, the popup component, the content, then the
 * listeners, which need the component to exist already. Content runs down from the top in a column
 * while the closing buttons hang from the bottom edge, so window height, row heights and gaps have
 * to be changed together.
 */
namespace Marlivo.App.UI.Popups;

/// <summary>Resource names of the popup templates.</summary>
public static class PopupNames
{
    /// <summary>
    /// These strings are the keys that tie an opener to a builder: Register stores under them and
    /// screens pass them to OpenPopup, so both sides must use the constant.
    /// </summary>
    public const string Quit = "Popups/QuitGamePopup";
    public const string ExitApp = "Popups/ExitAppPopup";
    public const string Settings = "Popups/SettingsPopup";
    public const string Alert = "Popups/AlertPopup";
    public const string Rating = "Popups/RatingPopup";
    public const string HowToPlay = "Popups/HowToPlayPopup";
    public const string Shortcuts = "Popups/ShortcutsPopup";
}

/// <summary>The popup templates of the app frame: layout and the wiring of their buttons.</summary>
public static class PopupTemplates
{
    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(PopupNames.Quit, BuildQuit);
        resources.RegisterTemplate(PopupNames.ExitApp, BuildExitApp);
        // The only builder that needs the store itself, because the switch rows load their on and
        // off textures from it; the lambda carries it along.
        resources.RegisterTemplate(PopupNames.Settings, () => BuildSettings(resources));
        resources.RegisterTemplate(PopupNames.Alert, BuildAlert);
        resources.RegisterTemplate(PopupNames.HowToPlay, BuildHowToPlay);
        resources.RegisterTemplate(PopupNames.Shortcuts, BuildShortcuts);
        // Settings already in the store under this name are kept; the JSON file is registered only
        // when there are none.
        if (!resources.Contains(nameof(RatingPopupSettings)))
            resources.RegisterJson<RatingPopupSettings>(nameof(RatingPopupSettings), "config/RatingPopupSettings.json");
    }

    public static SceneObject BuildQuit()
    {
        var root = Ui.PopupWindow("QuitGamePopup", new Vector2(880, 700), "Sair do jogo?");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<QuitGamePopup>();
        var column = Lineup.Column(160, spacing: 10);
        column.Add(Ui.Icon(root, "Icon", "icons/home", Palette.Primary), new Vector2(120, 120));
        // QuitGamePopup.SetMessage finds this label by the name "Message". Under another name the
        // lookup gives null and the default text stays, without an error.
        column.Add(Ui.Label(root, "Message", "Se sair agora, este jogo fica sem troféu.", FontSizes.Body, Palette.TextDark), new Vector2(760, 130));
        popup.MainButton = LeaveButtons(root, "Continuar", popup.OnYesButtonPressed, popup.OnNoButtonPressed);
        return root;
    }

    /// <summary>"Sim, sair" on the left, the way to stay on the right, along the bottom of a popup; "Sim, sair" is returned (Esc stays).</summary>
    private static Button LeaveButtons(SceneObject root, string stay, Action leave, Action keep)
    {
        // The offsets of -200 and 200 put the centres 400 apart; with buttons 360 wide that leaves
        // 40 between them. A wider button needs larger offsets.
        var yes = Ui.Button(root, "YesButton", "Sim, sair", Palette.Wrong).At(Anchor.Bottom, new Vector2(-200, -64), new Vector2(360, 150));
        var no = Ui.Button(root, "NoButton", stay, Palette.Right).At(Anchor.Bottom, new Vector2(200, -64), new Vector2(360, 150));
        yes.OnClick.AddListener(leave);
        no.OnClick.AddListener(keep);
        return yes;
    }

    public static SceneObject BuildExitApp()
    {
        var root = Ui.PopupWindow("ExitAppPopup", new Vector2(880, 560), "Sair do Marlivo?");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<ExitAppPopup>();
        Ui.Label(root, "Message", "Seu progresso fica salvo.", FontSizes.Body, Palette.TextDark)
            .At(Anchor.Top, new Vector2(0, 170), new Vector2(760, 110));
        popup.MainButton = LeaveButtons(root, "Ficar", popup.OnYesButtonPressed, popup.OnNoButtonPressed);
        return root;
    }

    /// <summary>
    /// The controls start from fixed values, switches off and volumes at MaxVolume, and not from
    /// the settings store. The popup component gets references to them through its fields, and
    /// changes reach it through the listeners added further down.
    /// </summary>
    public static SceneObject BuildSettings(ResourceStore pictures)
    {
        var root = Ui.PopupWindow("SettingsPopup", new Vector2(900, 1560), "Configurações");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<SettingsPopup>();

        // Each switch with its volume just under it, then the other switches, the divider, two rows of buttons and the version.
        var column = Lineup.Column(150);
        // Heights and gaps from here to the version label add up to 1190, so the column that
        // starts at 150 ends at 1340. The close button, 150 high and 64 above the bottom of a 1560
        // window, begins at 1346. Only 6 units are free: another row needs a taller window.
        var music = SwitchRow(pictures, root, "Music", "Música", column, 0, "icons/music_on", "icons/music_off");
        var musicLevel = LevelRow(root, "MusicVolume", column, 10);
        var sound = SwitchRow(pictures, root, "Sound", "Efeitos sonoros", column, 14, "icons/sound_on", "icons/sound_off");
        var soundLevel = LevelRow(root, "SoundVolume", column, 10);
        var fullscreen = SwitchRow(pictures, root, "Fullscreen", "Tela cheia (F11)", column, 24);
        var motion = SwitchRow(pictures, root, "ReduceMotion", "Reduzir animações", column, 20);
        popup.musicSlider = music.Slider;
        popup.soundSlider = sound.Slider;
        popup.musicVolumeSlider = musicLevel.Slider;
        popup.soundVolumeSlider = soundLevel.Slider;
        popup.musicVolumeText = musicLevel.Value;
        popup.soundVolumeText = soundLevel.Value;
        popup.fullscreenSwitch = fullscreen.Slider;
        popup.reduceMotionSwitch = motion.Slider;

        column.Add(Ui.Rect(root, "Divider", Palette.Empty.WithAlpha((byte)90), 3), new Vector2(760, 6), gap: 35);
        var half = new Vector2(350, 120);
        // Two buttons share each line: Add starts the line at -190 and Beside puts the second at
        // 190. Being 350 wide, they leave 30 between them and span 730, within the 760 of the rows
        // above.
        var info = column.Add(Ui.Button(root, "InfoButton", "Sobre", Palette.Primary, FontSizes.Body, "icons/info"), half, gap: 29, across: -190);
        var help = column.Beside(Ui.Button(root, "HelpButton", "Ajuda", Palette.Primary, FontSizes.Body, "icons/help"), half, across: 190);
        var howToPlay = column.Add(Ui.Button(root, "HowToPlayButton", "Como jogar", Palette.Primary, FontSizes.Body, "icons/play"), half, gap: 20, across: -190);
        var shortcuts = column.Beside(Ui.Button(root, "ShortcutsButton", "Atalhos (F1)", Palette.Primary, FontSizes.Body), half, across: 190);
        popup.versionText = column.Add(Ui.Label(root, "Version", SettingsPopup.VersionText, FontSizes.Small, Palette.TextDark.WithAlpha((byte)170)),
            new Vector2(700, 50), gap: 20);
        var close = Ui.Button(root, "CloseButton", "Fechar", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(560, 150));

        music.Slider.OnValueChanged.AddListener(popup.OnMusicSliderValueChanged);
        // A second listener on the same slider, beside the popup's own handler, keeps the picture
        // in step. The cast drops the fraction, so 1 shows the enabled picture and anything from 0
        // up to just under 1 the disabled one.
        music.Slider.OnValueChanged.AddListener(v => music.Icon?.SetEnabled((int)v == 1));
        sound.Slider.OnValueChanged.AddListener(popup.OnSoundSliderValueChanged);
        sound.Slider.OnValueChanged.AddListener(v => sound.Icon?.SetEnabled((int)v == 1));
        musicLevel.Slider.OnValueChanged.AddListener(popup.OnMusicVolumeChanged);
        soundLevel.Slider.OnValueChanged.AddListener(popup.OnSoundVolumeChanged);
        fullscreen.Slider.OnValueChanged.AddListener(popup.OnFullscreenChanged);
        motion.Slider.OnValueChanged.AddListener(popup.OnReduceMotionChanged);
        info.OnClick.AddListener(popup.OnInfoButtonPressed);
        help.OnClick.AddListener(popup.OnHelpButtonPressed);
        howToPlay.OnClick.AddListener(popup.OnHowToPlayButtonPressed);
        shortcuts.OnClick.AddListener(popup.OnShortcutsButtonPressed);
        close.OnClick.AddListener(popup.OnCloseButtonPressed);

        // The keys work only while this popup is the top one of its screen and is not closing, so
        // a popup opened over the settings does not share them. Without a parent screen the
        // comparison is with null and the answer is false.
        var keys = root.AddComponent<KeyboardFocus>(k => k.Active = () => popup.ParentScreen?.TopPopup == popup && !popup.IsClosing);
        // Listed as laid out, top to bottom and left before right, with each volume after its
        // switch. A control added to the column has to be added here too, at its place, to be
        // among the keyboard's items.
        keys.Items.AddRange([music.Slider.Object, musicLevel.Slider.Object, sound.Slider.Object, soundLevel.Slider.Object,
            fullscreen.Slider.Object, motion.Slider.Object, info.Object, help.Object, howToPlay.Object, shortcuts.Object, close.Object]);
        return root;
    }

    /// <summary>
    /// Icon is null for a row built without pictures, hence the null-conditional calls in the
    /// listeners.
    /// </summary>
    private readonly record struct Row(Slider Slider, SpriteSwapper? Icon);

    private static Row SwitchRow(ResourceStore pictures, SceneObject parent, string name, string text, Lineup column, float gap, string? onIcon = null, string? offIcon = null)
    {
        var row = column.Add(Ui.Node(parent, name + "Row"), new Vector2(760, 130), gap);
        Ui.Panel(row, "Card", Palette.Navy.WithAlpha((byte)18)).Fill();
        SpriteSwapper? swapper = null;
        // A picture needs both names; with only one of them the row is built as if it had none.
        if (onIcon is not null && offIcon is not null)
        {
            // Starts with the off picture to match the switch below, which is built off.
            var icon = Ui.Icon(row, "Icon", offIcon, Palette.Primary).At(Anchor.Left, new Vector2(30, 0), new Vector2(88, 88));
            swapper = icon.Object.AddComponent<SpriteSwapper>(s =>
            {
                s.enabledSprite = pictures.LoadTexture(onIcon);
                s.disabledSprite = pictures.LoadTexture(offIcon);
            });
        }
        // The left inset clears the picture, which ends at 118 (30 + 88), or is a plain 40 without
        // one. The right inset of 250 clears the switch, which takes up 220 (190 + 30).
        Ui.Label(row, "Label", text, FontSizes.Body, Palette.TextDark, FontWeight.Bold, TextAlign.Left).Fill(swapper is null ? 40 : 145, 0, 250, 0);
        var slider = Ui.Switch(row, name + "Slider", on: false).At(Anchor.Right, new Vector2(-30, 0), new Vector2(190, 96));
        return new Row(slider, swapper);
    }

    private readonly record struct Level(Slider Slider, Label Value);

    // A volume under its switch row: "Volume", the slider and the number.
    private static Level LevelRow(SceneObject parent, string name, Lineup column, float gap)
    {
        var row = column.Add(Ui.Node(parent, name + "Row"), new Vector2(760, 96), gap);
        // The line starts at 40 and ends at 600 (40 + 150 + 30 + 380). The number on the right,
        // 110 wide and 30 from the edge of a 760 row, begins at 620, so the slider can grow by 20
        // at most.
        var line = Lineup.Row(40);
        line.Add(Ui.Label(row, "Label", "Volume", FontSizes.Small, Palette.TextDark, FontWeight.Bold, TextAlign.Left), new Vector2(150, 60));
        var slider = line.Add(Ui.LevelSlider(row, name + "Slider", PlayerSettings.MaxVolume, PlayerSettings.MaxVolume), new Vector2(380, 96), gap: 30);
        // Only the starting text, matching the slider's starting value; the label is returned so
        // that the popup can rewrite it.
        var value = Ui.Label(row, "Value", SettingsPopup.LevelText(PlayerSettings.MaxVolume), FontSizes.Small, Palette.TextDark, FontWeight.Bold, TextAlign.Right)
            .At(Anchor.Right, new Vector2(-30, 0), new Vector2(110, 60));
        return new Level(slider, value);
    }

    /// <summary>How a game, a round and a match go, the crown and the power-ups: shown at the first start and from the settings.</summary>
    public static SceneObject BuildHowToPlay()
    {
        var root = Ui.PopupWindow("HowToPlayPopup", new Vector2(920, 1640), "Como jogar");
        root.AddComponent<PopupAnimator>();
        // AlertPopup serves here just for its close handler. Text and Title are left null, so
        // SetText and SetTitle do nothing on this popup.
        var popup = root.AddComponent<AlertPopup>();
        (string Icon, string Text)[] sections =
        [
            ("trophies/gold", "Cada jogo tem 5 perguntas de uma categoria, com 20 segundos para cada uma. Com 5 acertos o troféu é de ouro, com 3 ou 4 de prata, e com menos de bronze."),
            ("icons/star", "Quatro jogos fazem uma rodada e duas rodadas fazem uma partida. No fim da partida, seus troféus mudam o seu XP no ranking."),
            ("icons/crown", "Na roleta, a Coroa deixa você escolher a categoria, e esse jogo termina no primeiro acerto: ele vale o troféu de ouro."),
            ("powerups/bomb", "Poderes: a Bomba tira uma resposta errada, Pular troca a pergunta e Tempo extra dá mais segundos. Compre-os com moedas na Loja."),
        ];
        var column = Lineup.Column(170, spacing: 20);
        for (var i = 0; i < sections.Length; i++)
        {
            // Four sections of 280 with 20 between them run from 170 to 1350, and the close button
            // begins at 1426 (1640 - 64 - 150). A fifth would end at 1650, past the window.
            var row = column.Add(Ui.Node(root, $"Section{i + 1}"), new Vector2(800, 280));
            Ui.Icon(row, "Icon", sections[i].Icon).At(Anchor.Left, new Vector2(0, 0), new Vector2(120, 120));
            var text = Ui.Label(row, "Text", sections[i].Text, FontSizes.Small + 4, Palette.TextDark, FontWeight.Regular, TextAlign.Left).Fill(150, 0, 0, 0);
            text.Wrap = true;
        }
        var close = Ui.Button(root, "CloseButton", "Entendi", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(480, 150));
        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }

    /// <summary>The keyboard shortcuts of the whole game (F1, or from the settings).</summary>
    public static readonly (string Keys, string What)[] ShortcutList =
    [
        ("1 a 4 ou A a D", "responder"),
        ("Espaço ou Enter", "girar a roleta"),
        ("Esc ou Backspace", "fechar a janela aberta ou voltar; numa partida, sair dela"),
        ("Tab e setas", "andar pelos botões de uma janela"),
        ("Espaço ou Enter", "apertar o botão marcado, ligar ou desligar a opção"),
        ("F1", "esta ajuda"),
        ("F11", "tela cheia"),
        ("F12", "captura de tela"),
    ];

    public static SceneObject BuildShortcuts()
    {
        var root = Ui.PopupWindow("ShortcutsPopup", new Vector2(920, 1300), "Atalhos do teclado");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<AlertPopup>();
        var column = Lineup.Column(170, spacing: 16);
        // One row per entry, so a new shortcut needs only its text in the list, and room: eight
        // rows of 96 with 16 between end at 1050, the close button begins at 1086, and a ninth row
        // would reach 1162. The list is display text and binds no key.
        for (var i = 0; i < ShortcutList.Length; i++)
        {
            var (keys, what) = ShortcutList[i];
            var row = column.Add(Ui.Node(root, $"Shortcut{i + 1}"), new Vector2(800, 96));
            Ui.Panel(row, "Key", Palette.Primary).At(Anchor.Left, Vector2.Zero, new Vector2(330, 84));
            Ui.Label(row, "Keys", keys, FontSizes.Small, Palette.TextLight, FontWeight.Bold).At(Anchor.Left, new Vector2(10, 0), new Vector2(310, 70));
            // Starts at 360, which leaves 30 after the 330 wide key panel.
            Ui.Label(row, "What", what, FontSizes.Small, Palette.TextDark, FontWeight.Regular, TextAlign.Left).Fill(360, 0, 0, 0);
        }
        var close = Ui.Button(root, "CloseButton", "OK", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(420, 150));
        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }

    public static SceneObject BuildAlert()
    {
        var root = Ui.PopupWindow("AlertPopup", new Vector2(880, 720), "Aviso");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<AlertPopup>();
        // Empty until the opener calls SetText. The box ends at 470 and the OK button begins at
        // 506, so a longer message needs a taller window.
        var text = Ui.Label(root, "Text", "", FontSizes.Body, Palette.TextDark).At(Anchor.Top, new Vector2(0, 170), new Vector2(760, 300));
        text.Wrap = true;
        popup.Text = text;
        // The title label is made by PopupWindow, so it is looked up by name. If it is not found,
        // Title stays null and SetTitle leaves "Aviso" in place.
        popup.Title = root.Find("Title")?.GetComponent<Label>();
        var close = Ui.Button(root, "CloseButton", "OK", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(420, 150));

        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }
}
