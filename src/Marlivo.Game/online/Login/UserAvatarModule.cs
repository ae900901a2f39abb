namespace Marlivo.Module;

/// <summary>Shows the stored player's avatar and stores a newly chosen one in the player record.</summary>
public sealed class UserAvatarModule : BaseScreen
{
    public List<AvatarPicture> AvatarSprites = new();
    public Picture? AvatarImage;
    public UserService? UserService;

    // Its own creation step: no sign-in check.
    protected override void OnCreate() => UserService = new UserService(Runtime.Data());

    protected override void OnStart()
    {
        var picture = UserService!.GetUserInfo()?.Picture;
        if (string.IsNullOrWhiteSpace(picture)) picture = Avatars.Default;
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.PlayerAvatarPicture, picture);
        Show(picture);
    }

    public void SetAvatar(string avatar)
    {
        Show(avatar);
        if (UserService!.GetUserInfo() is not { } user) return;
        user.Picture = avatar;
        UserService.Update(user, _ => { });
    }

    private void Show(string name)
    {
        if (AvatarImage is not null) AvatarImage.Sprite = Avatars.Find(AvatarSprites, name);
    }
}
