using Marlivo.App.UI;
using Marlivo.App.UI.Popups;

namespace Marlivo.Game.Tests.Online;

public sealed class ProfileTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void WithFourAvatars_FivePresses_SelectEntries1230Then1_AndRaiseTheirNames()
    {
        var sent = new List<string>();
        var update = new GameEvent("PictureUpdate");
        var obj = new SceneObject("Profile");
        var image = obj.AddComponent<Picture>();
        var popup = obj.AddComponent<ProfilePopup>(p =>
        {
            p.AvatarSprites = new[] { "a", "b", "c", "d" }.Select(n => new AvatarPicture(n, Texture.FromPixels(n, 1, 1, new byte[4]))).ToList();
            p.AvatarImage = image;
            p.OnPictuerUpdate = update;
        });
        obj.AddComponent<GameEventListener>().OnString(update, sent.Add);
        _game.Runtime.AddRoot(obj);
        _game.RunFrames(1);

        for (var i = 0; i < 5; i++) popup.OnAvatarButtonPressed();

        Assert.Equal(new[] { "b", "c", "d", "a", "b" }, sent);
        Assert.Equal("b", image.Sprite!.Name);
        Assert.Equal("b", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.PlayerAvatarPicture, ""));
    }

    [Fact]
    public void ABlankStoredPicture_ShowsTheDefaultAvatar_AndTheChoiceIsStoredInThePlayerRecord()
    {
        _game.BootToHome();
        var users = new UserService(_game.Runtime);
        var player = users.GetUserInfo()!;
        player.Picture = "   ";
        users.Update(player, null);

        _game.Load(SceneNames.Home);
        _game.RunFrames(2);

        Assert.Equal(Avatars.Default, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.PlayerAvatarPicture, ""));
        Assert.Equal("avatars/avatar_01", _game.Component<Picture>("Canvas/Home/AvatarButton/Avatar").Sprite!.Name);

        _game.Press("Canvas/Home/AvatarButton");
        _game.RunFrames(3);
        _game.Press("Canvas/ProfilePopup/AvatarButton");

        Assert.Equal("avatar_02", new UserService(_game.Runtime).GetUserInfo()!.Picture);
        Assert.Equal("avatars/avatar_02", _game.Component<Picture>("Canvas/Home/AvatarButton/Avatar").Sprite!.Name);
    }

    [Fact]
    public void RestoringTheSettings_AsksFirst_KeepsThePlayer_AndPlayStillWorks()
    {
        _game.BootToHome();
        var users = new UserService(_game.Runtime);
        var player = users.GetUserInfo()!;
        player.Money = 340;
        player.Score = 1234.5f;
        player.BombAmout = 3;
        users.Update(player, null);
        _game.Runtime.Settings.SetInt("question_type", 2);

        _game.Press("Canvas/Home/AvatarButton");
        _game.RunFrames(3);
        _game.Press("Canvas/ProfilePopup/ResetButton");
        Assert.True(_game.Get("Canvas/ProfilePopup/ResetConfirmation").ActiveInHierarchy);
        Assert.Equal("Restaurar as configurações? Suas moedas e seu XP serão mantidos.",
            _game.Component<Label>("Canvas/ProfilePopup/ResetConfirmation/Card/Message").Text);
        _game.Press("Canvas/ProfilePopup/ResetConfirmation/Card/NoButton");
        Assert.Equal(2, _game.Runtime.Settings.GetInt("question_type"));

        _game.Press("Canvas/ProfilePopup/ResetButton");
        _game.Press("Canvas/ProfilePopup/ResetConfirmation/Card/YesButton");

        Assert.False(_game.Runtime.Settings.HasKey("question_type"));
        var kept = new UserService(_game.Runtime).GetUserInfo()!;
        Assert.Equal((player.Id, 340, 1234.5f, 3), (kept.Id, kept.Money, kept.Score, kept.BombAmout));
        _game.Press("Canvas/ProfilePopup/CloseButton");
        _game.RunFrames(40);
        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene("CategorySelection");
    }
}
