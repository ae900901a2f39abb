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

/// <summary>Shows "@" and the player's name, again whenever the player saves a new one.</summary>
public sealed class UserInfoModule : Component
{
    public const string Unnamed = PlayerName.Default;

    public Label? NameText;
    private UserService? userService;

    protected override void OnCreate()
    {
        userService = new UserService(Runtime.Data());
        Object.AddComponent<Marlivo.Core.Events.GameEventListener>().On(GameEvents.Of(Runtime).OnPlayerNameUpdate, Show);
    }

    protected override void OnStart() => Show();

    private void Show()
    {
        if (NameText is not null) NameText.Text = "@" + PlayerName.Of(userService!.GetUserInfo());
    }
}
