using Marlivo.Core.Services;
using Marlivo.Engine.Widgets;

namespace Marlivo.App.UI.Popups;

/// <summary>The music and sound switches; the choices are stored only when the popup is closed with its button.</summary>
public sealed class SettingsPopup : Popup
{
    public const string ContactAddress = "suporte@marlivo.example";

    public Slider? musicSlider;
    public Slider? soundSlider;
    public bool hasMusic;
    public bool hasSound;

    protected override void OnStart()
    {
        base.OnStart();
        hasMusic = ApplicationCookieService.Get(ApplicationCookieType.Music, "1") != "";
        hasSound = ApplicationCookieService.Get(ApplicationCookieType.SoundEffects, "1") != "";
        // Through the value, so whatever follows the sliders (their icons) shows the state too.
        if (musicSlider is not null) musicSlider.Value = hasMusic ? 1 : 0;
        if (soundSlider is not null) soundSlider.Value = hasSound ? 1 : 0;
    }

    public void OnMusicSliderValueChanged(float value) => hasMusic = (int)value == 1;

    public void OnSoundSliderValueChanged(float value) => hasSound = (int)value == 1;

    public void OnCloseButtonPressed()
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.SetMusicEnabled(hasMusic);
            sound.SetSoundEnabled(hasSound);
        }
        else
        {
            // Started on a later scene there is no manager yet; the player's choice is kept all the same.
            SoundManager.StoreMusicSwitch(hasMusic);
            SoundManager.StoreSoundSwitch(hasSound);
        }
        Close();
    }

    // Esc leaves through the close button, so the switches are kept as shown.
    public override void OnEscape() => OnCloseButtonPressed();

    public void OnInfoButtonPressed()
        => ParentScreen?.OpenPopup<AlertPopup>(PopupNames.Alert, a => a.SetText(AboutText(DateTime.Now.Year)));

    public void OnHelpButtonPressed()
        => ParentScreen?.OpenPopup<AlertPopup>(PopupNames.Alert, a => a.SetText(HelpText));

    public static string AboutText(int year) => $"Marlivo, um jogo de perguntas e respostas em português. © {year}";

    public static string HelpText => $"Escolha uma categoria, responda antes de o tempo acabar e ganhe troféus. Dúvidas ou sugestões? Escreva para {ContactAddress}.";
}
