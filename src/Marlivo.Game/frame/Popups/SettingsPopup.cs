namespace Marlivo.App.UI.Popups;

/// <summary>
/// The player's settings: music and sound switches with their volumes (stored when the popup is closed with its
/// button or Esc), full screen and "Reduzir animações" (in force and stored at once), the about, help, "Como jogar"
/// and keyboard-shortcut popups, and the game's version.
/// </summary>
public sealed class SettingsPopup : Popup
{
    public const string ContactAddress = "suporte@marlivo.example";

    public Slider? musicSlider;
    public Slider? soundSlider;
    public Slider? musicVolumeSlider;
    public Slider? soundVolumeSlider;
    public Slider? fullscreenSwitch;
    public Slider? reduceMotionSwitch;
    public Label? musicVolumeText;
    public Label? soundVolumeText;
    public Label? versionText;
    public bool hasMusic;
    public bool hasSound;
    public int musicVolume = PlayerSettings.MaxVolume;
    public int soundVolume = PlayerSettings.MaxVolume;

    protected override void OnStart()
    {
        base.OnStart();
        hasMusic = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.Music, "1") != "";
        hasSound = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.SoundEffects, "1") != "";
        musicVolume = PlayerSettings.MusicVolume(Runtime.Settings);
        soundVolume = PlayerSettings.EffectsVolume(Runtime.Settings);
        // Through the values, so whatever follows the sliders (icons, numbers) shows the state too.
        if (musicSlider is not null) musicSlider.Value = hasMusic ? 1 : 0;
        if (soundSlider is not null) soundSlider.Value = hasSound ? 1 : 0;
        SetLevel(musicVolumeSlider, musicVolumeText, musicVolume, hasMusic);
        SetLevel(soundVolumeSlider, soundVolumeText, soundVolume, hasSound);
        fullscreenSwitch?.SetValueWithoutNotify(PlayerSettings.Fullscreen(Runtime) ? 1 : 0);
        reduceMotionSwitch?.SetValueWithoutNotify(PlayerSettings.ReduceMotion(Runtime.Settings) ? 1 : 0);
        if (versionText is not null) versionText.Text = VersionText;
    }

    public static string VersionText => $"Versão {AppVersion.Text}";

    // F11 can change full screen while the popup is open: the switch follows the setting it stores.
    protected override void OnUpdate()
    {
        var on = PlayerSettings.Fullscreen(Runtime) ? 1 : 0;
        if (fullscreenSwitch is not null && (int)fullscreenSwitch.Value != on) fullscreenSwitch.SetValueWithoutNotify(on);
    }

    public void OnMusicSliderValueChanged(float value)
    {
        hasMusic = (int)value == 1;
        if (musicVolumeSlider is not null) musicVolumeSlider.Interactable = hasMusic;
        BackgroundMusic.Of(Runtime)?.SetMute(!hasMusic);
    }

    public void OnSoundSliderValueChanged(float value)
    {
        hasSound = (int)value == 1;
        if (soundVolumeSlider is not null) soundVolumeSlider.Interactable = hasSound;
    }

    // The music follows the slider at once, so the player hears the level being chosen.
    public void OnMusicVolumeChanged(float value)
    {
        musicVolume = (int)value;
        if (musicVolumeText is not null) musicVolumeText.Text = LevelText(musicVolume);
        BackgroundMusic.Of(Runtime)?.SetPlayerVolume(musicVolume / (float)PlayerSettings.MaxVolume);
    }

    public void OnSoundVolumeChanged(float value)
    {
        soundVolume = (int)value;
        if (soundVolumeText is not null) soundVolumeText.Text = LevelText(soundVolume);
    }

    public void OnFullscreenChanged(float value) => PlayerSettings.SetFullscreen(Runtime, (int)value == 1);

    public void OnReduceMotionChanged(float value) => PlayerSettings.SetReduceMotion(Runtime, (int)value == 1);

    public void OnCloseButtonPressed()
    {
        PlayerSettings.SetMusicVolume(Runtime.Settings, musicVolume);
        PlayerSettings.SetEffectsVolume(Runtime.Settings, soundVolume);
        if (SoundManager.Of(Runtime) is { } sound)
        {
            sound.SetMusicEnabled(hasMusic);
            sound.SetSoundEnabled(hasSound);
        }
        else
        {
            // Started on a later scene there is no manager yet; the player's choice is kept all the same.
            SoundManager.StoreMusicSwitch(Runtime.Settings, hasMusic);
            SoundManager.StoreSoundSwitch(Runtime.Settings, hasSound);
        }
        Close();
    }

    // Esc leaves through the close button, so the switches are kept as shown.
    public override void OnEscape() => OnCloseButtonPressed();

    public void OnInfoButtonPressed()
        => ParentScreen?.OpenPopup<AlertPopup>(PopupNames.Alert, a =>
        {
            a.SetTitle("Sobre");
            a.SetText(AboutText(Runtime.Time.LocalNow().Year));
        });

    public void OnHelpButtonPressed()
        => ParentScreen?.OpenPopup<AlertPopup>(PopupNames.Alert, a =>
        {
            a.SetTitle("Ajuda");
            a.SetText(HelpText);
        });

    public void OnHowToPlayButtonPressed() => ParentScreen?.OpenPopup<AlertPopup>(PopupNames.HowToPlay);

    public void OnShortcutsButtonPressed() => ParentScreen?.OpenPopup<AlertPopup>(PopupNames.Shortcuts);

    public static string AboutText(int year) => $"Marlivo {AppVersion.Text}, um jogo de perguntas e respostas em português. © {year}";

    public static string HelpText => $"Escolha uma categoria, responda antes de o tempo acabar e ganhe troféus. Dúvidas ou sugestões? Escreva para {ContactAddress}.";

    public static string LevelText(int volume) => volume.ToString(CultureInfo.CurrentCulture);

    private static void SetLevel(Slider? slider, Label? text, int volume, bool on)
    {
        if (slider is not null)
        {
            slider.SetValueWithoutNotify(volume);
            slider.Interactable = on;
        }
        if (text is not null) text.Text = LevelText(volume);
    }
}
