namespace Marlivo.Module;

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
