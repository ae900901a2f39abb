using Marlivo.App;
using Marlivo.App.UI;
using Marlivo.Core.Events;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Engine.Widgets;

namespace Marlivo.App.UI.Popups;

/// <summary>Shows the player's avatar, steps through the avatars, and can reset the game's settings.</summary>
public sealed class ProfilePopup : Popup
{
    public List<AvatarPicture> AvatarSprites = new();
    public Picture? AvatarImage;
    public GameEvent? OnPictuerUpdate;
    public string selectedAvatar = Avatars.Default;
    public int selectedAvatarIndex;

    protected override void OnStart()
    {
        base.OnStart();
        selectedAvatar = ApplicationCookieService.Get(ApplicationCookieType.PlayerAvatarPicture, Avatars.Default);
        SetAvatar();
    }

    public void OnAvatarButtonPressed()
    {
        if (AvatarSprites.Count == 0) return;
        selectedAvatarIndex = (selectedAvatarIndex + 1) % AvatarSprites.Count;
        selectedAvatar = AvatarSprites[selectedAvatarIndex].Name;
        SetAvatar();
        OnPictuerUpdate?.With(selectedAvatar).Raise();
    }

    public void OnCloseButtonPressed() => Close();

    /// <summary>The question asked before the settings are restored; hidden until the reset button is pressed.</summary>
    public SceneObject? ResetConfirmation;

    public const string ResetQuestion = "Restaurar as configurações? Suas moedas e seu XP serão mantidos.";

    /// <summary>Asks first: the reset cannot be undone.</summary>
    public void OnResetProgressButtonPressed()
    {
        if (ResetConfirmation is null) return;
        ResetConfirmation.SetActive(true);
    }

    public void OnResetConfirmed()
    {
        ResetConfirmation?.SetActive(false);
        ApplicationCookieService.ResetProgress();
    }

    public void OnResetCancelled() => ResetConfirmation?.SetActive(false);

    public void SetAvatar()
    {
        if (AvatarImage is not null) AvatarImage.Sprite = Avatars.Find(AvatarSprites, selectedAvatar);
        ApplicationCookieService.Set(ApplicationCookieType.PlayerAvatarPicture, selectedAvatar);
    }
}
