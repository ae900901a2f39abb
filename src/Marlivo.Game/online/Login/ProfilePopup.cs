using Marlivo.App;
using Marlivo.App.UI;
using Marlivo.Core.Events;
using Marlivo.Core.Services;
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

    public void OnResetProgressButtonPressed() => ApplicationCookieService.ResetProgress();

    public void SetAvatar()
    {
        if (AvatarImage is not null) AvatarImage.Sprite = Avatars.Find(AvatarSprites, selectedAvatar);
        ApplicationCookieService.Set(ApplicationCookieType.PlayerAvatarPicture, selectedAvatar);
    }
}
