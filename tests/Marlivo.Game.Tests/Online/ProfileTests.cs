/*
 * Works through the profile popup as a player would, by pressing its buttons in the headless game,
 * and checks the results on the popup, on Home, in the settings and in the stored player. The
 * tests cover picking and cancelling an avatar, a stored picture that is blank, and restoring the
 * settings. They boot to Home first, and let the screen settle after opening the popup before
 * pressing anything in it.
 */
using Marlivo.App.UI;
using Marlivo.App.UI.Popups;

namespace Marlivo.Game.Tests.Online;

public sealed class ProfileTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TrocarAvatar_ShowsEveryAvatar_MarksTheCurrentOne_AndThePickIsShownKeptAndTold()
    {
        _game.BootToHome();
        // The spy listens before the popup opens, so the list holds every PictureUpdate of the
        // test, and a repeated or unwanted event would show up in it.
        var sent = new List<string>();
        _game.Runtime.AddRoot(new SceneObject("Spy")).AddComponent<GameEventListener>()
            .On(GameEvents.Of(_game.Runtime).PictureUpdate, sent.Add);
        _game.Press("Canvas/Home/AvatarButton");
        _game.RunFrames(3);
        const string grid = "Canvas/ProfilePopup/AvatarPicker/Card/Grid/";

        _game.RunUntilSettled();
        _game.Press("Canvas/ProfilePopup/AvatarButton");
        Assert.True(_game.Get("Canvas/ProfilePopup/AvatarPicker").ActiveInHierarchy);
        // The second argument of Range is a count, so the numbers run from 2 up to Avatars.Count:
        // a count of 4 would give avatar_02, avatar_03 and avatar_04 after the default.
        var names = new[] { Avatars.Default }.Concat(Enumerable.Range(2, Avatars.Count - 1).Select(i => $"avatar_{i:00}")).ToList();
        foreach (var name in names)
        {
            Assert.True(_game.Get(grid + name).ActiveInHierarchy, name);
            Assert.Equal(name == Avatars.Default, _game.Get(grid + name + "/Mark").ActiveSelf);
        }
        // One press has to do everything: close the picker, send one event, change both pictures
        // and store the choice. No separate save follows.
        _game.Press(grid + "avatar_07");
        Assert.False(_game.Get("Canvas/ProfilePopup/AvatarPicker").ActiveInHierarchy);
        Assert.Equal(["avatar_07"], sent);
        Assert.Equal("avatars/avatar_07", _game.Component<Picture>("Canvas/ProfilePopup/AvatarFrame/Avatar").Sprite!.Name);
        Assert.Equal("avatars/avatar_07", _game.Component<Picture>("Canvas/Home/AvatarButton/Avatar").Sprite!.Name);
        Assert.Equal("avatar_07", new UserService(_game.Runtime.Data()).GetUserInfo()!.Picture);

        // Opened again (here by the picture itself), the grid marks the pick; "Cancelar" changes nothing.
        _game.Press("Canvas/ProfilePopup/AvatarFrame");
        Assert.True(_game.Get(grid + "avatar_07/Mark").ActiveSelf);
        Assert.False(_game.Get(grid + Avatars.Default + "/Mark").ActiveSelf);
        _game.Press("Canvas/ProfilePopup/AvatarPicker/Card/CancelButton");
        Assert.False(_game.Get("Canvas/ProfilePopup/AvatarPicker").ActiveInHierarchy);
        // Still the one event from the first pick: cancelling sends nothing, not even the current
        // avatar again.
        Assert.Equal(["avatar_07"], sent);
        Assert.Equal("avatar_07", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.PlayerAvatarPicture, ""));
    }

    [Fact]
    public void ABlankStoredPicture_ShowsTheDefaultAvatar_AndTheChoiceIsStoredInThePlayerRecord()
    {
        _game.BootToHome();
        var users = new UserService(_game.Runtime.Data());
        var player = users.GetUserInfo()!;
        // Spaces instead of an empty string, so a check for null or empty alone would not catch
        // it.
        player.Picture = "   ";
        users.Update(player, null);

        // Home is loaded again because the record was changed behind its back; the new scene reads
        // the picture afresh and puts the default's name in the cookie.
        _game.Load(SceneNames.Home);
        _game.RunFrames(2);

        Assert.Equal(Avatars.Default, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.PlayerAvatarPicture, ""));
        Assert.Equal("avatars/avatar_01", _game.Component<Picture>("Canvas/Home/AvatarButton/Avatar").Sprite!.Name);

        _game.RunUntilSettled();
        _game.Press("Canvas/Home/AvatarButton");
        _game.RunFrames(3);
        _game.RunUntilSettled();
        _game.Press("Canvas/ProfilePopup/AvatarButton");
        _game.Press("Canvas/ProfilePopup/AvatarPicker/Card/Grid/avatar_02");

        Assert.Equal("avatar_02", new UserService(_game.Runtime.Data()).GetUserInfo()!.Picture);
        Assert.Equal("avatars/avatar_02", _game.Component<Picture>("Canvas/Home/AvatarButton/Avatar").Sprite!.Name);
    }

    [Fact]
    public void RestoringTheSettings_AsksFirst_KeepsThePlayer_AndPlayStillWorks()
    {
        _game.BootToHome();
        var users = new UserService(_game.Runtime.Data());
        var player = users.GetUserInfo()!;
        // Values a new player does not start with, so a reset that recreated the player could not
        // pass the comparison at the end. The setting below is what the reset has to remove.
        player.Money = 340;
        player.Score = 1234.5f;
        player.BombAmout = 3;
        users.Update(player, null);
        _game.Runtime.Settings.SetInt("question_type", 2);

        _game.Press("Canvas/Home/AvatarButton");
        _game.RunFrames(3);
        _game.RunUntilSettled();
        _game.Press("Canvas/ProfilePopup/ResetButton");
        Assert.True(_game.Get("Canvas/ProfilePopup/ResetConfirmation").ActiveInHierarchy);
        Assert.Equal("Restaurar as configurações? Suas moedas e seu XP serão mantidos.",
            _game.Component<Label>("Canvas/ProfilePopup/ResetConfirmation/Card/Message").Text);
        _game.Press("Canvas/ProfilePopup/ResetConfirmation/Card/NoButton");
        // The answer "no" must leave the setting alone, which also shows that opening the question
        // has not deleted anything yet.
        Assert.Equal(2, _game.Runtime.Settings.GetInt("question_type"));

        _game.Press("Canvas/ProfilePopup/ResetButton");
        _game.Press("Canvas/ProfilePopup/ResetConfirmation/Card/YesButton");

        // The key itself must be gone; a default value written in its place would fail here.
        Assert.False(_game.Runtime.Settings.HasKey("question_type"));
        var kept = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        Assert.Equal((player.Id, 340, 1234.5f, 3), (kept.Id, kept.Money, kept.Score, kept.BombAmout));
        _game.Press("Canvas/ProfilePopup/CloseButton");
        // Frames run after the close so that the popup is out of the way before Play on Home is
        // pressed.
        _game.RunFrames(40);
        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene("CategorySelection");
    }
}
