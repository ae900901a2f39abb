/*
 * Follows the player's name from the rule that accepts it to the screens that show it. The theory
 * calls PlayerName directly; the long test drives the real game, going from Home to the ranking,
 * back to the profile, and to the ranking again. On the way it checks that the label on Home, the
 * stored player and the games service agree on the name. Names are shown with a leading "@" but
 * stored without it.
 */
using Marlivo.App.UI.Popups;
using Marlivo.Game.Online.Leaderboard;
using Marlivo.Game.Online.GamesService;

namespace Marlivo.Game.Tests.Online;

/// <summary>The player's one name: the default until the player picks one in the profile, the same on every screen.</summary>
public sealed class PlayerNameTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The lengths sit on both sides of the limits: 3 and 16 characters pass, 2 and 17 fail. Three
    /// spaces fail although spaces are allowed, because the length counts after trimming and
    /// nothing is left.
    /// </summary>
    [Theory]
    [InlineData("  Ana Paula  ", "Ana Paula")]
    [InlineData("Zé_da-Silva.2", "Zé_da-Silva.2")]
    [InlineData("Conceição", "Conceição")]
    [InlineData("abc", "abc")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]
    [InlineData("ab", null)]
    [InlineData("abcdefghijklmnopq", null)]
    [InlineData("   ", null)]
    [InlineData("Ana<script>", null)]
    [InlineData("Ana 😀", null)]
    [InlineData("Ana@Paula", null)]
    public void AName_IsTrimmed_AndKeepsToThreeToSixteenLettersDigitsSpacesAndDotUnderscoreHyphen(string typed, string? kept)
    {
        var ok = PlayerName.TryNormalize(typed, out var name, out var error);
        Assert.Equal(kept is not null, ok);
        if (ok) Assert.Equal(kept, name);
        else Assert.Equal(PlayerName.RuleMessage, error);
    }

    private string HomeName => _game.Host.ReadText("Canvas/Home/PlayerName");

    private void OpenProfile()
    {
        _game.RunUntilSettled();
        _game.Press("Canvas/Home/AvatarButton");
        _game.RunFrames(3);
    }

    private void TypeName(string text)
    {
        _game.RunUntilSettled();
        _game.Press("Canvas/ProfilePopup/NameField");
        // Twenty presses empty the field whatever valid name it holds, since a name has at most 16
        // characters. A frame runs before typing, so the new text starts from an empty field.
        for (var i = 0; i < 20; i++) _game.Host.PressKey(Key.Backspace);
        _game.RunFrames(1);
        _game.Host.TypeText(text);
        _game.RunFrames(1);
    }

    [Fact]
    public void TheName_StaysTheDefaultAfterTheRanking_AndTheProfileChangesItEverywhere()
    {
        _game.BootToHome();
        Assert.Equal("@Jogador", HomeName);

        // Opening the ranking signs in with the games service: the name does not turn into the system's user name.
        _game.Press("Canvas/Home/Modes/LeaderboardButton");
        _game.RunUntilScene(SceneNames.Leaderboard);
        _game.RunFrames(3);
        _game.Load("Home");
        _game.RunFrames(2);
        Assert.Equal("@Jogador", HomeName);
        Assert.Equal(PlayerName.Default, GamesServices.For(_game.Runtime).UserName);

        OpenProfile();
        Assert.Equal("Jogador", _game.Component<TextField>("Canvas/ProfilePopup/NameField").Text);
        // Fails the rule twice, by its length and by the exclamation mark. Home must keep the old
        // name after the refused save.
        TypeName("A!");
        _game.Press("Canvas/ProfilePopup/NameSaveButton");
        Assert.Equal(PlayerName.RuleMessage, _game.Host.ReadText("Canvas/ProfilePopup/NameMessage"));
        Assert.Equal("@Jogador", HomeName);

        TypeName("  Ana Paula ");
        // Enter saves as well as the button used above, and the spaces around the name are gone
        // from both the label and the record.
        _game.Host.PressKey(Key.Enter);
        _game.RunFrames(1);
        Assert.Equal(ProfilePopup.NameSavedText, _game.Host.ReadText("Canvas/ProfilePopup/NameMessage"));
        Assert.Equal("@Ana Paula", HomeName);
        Assert.Equal("Ana Paula", new UserService(_game.Runtime.Data()).GetUserInfo()!.Name);
        _game.Press("Canvas/ProfilePopup/AvatarButton");
        _game.Press("Canvas/ProfilePopup/AvatarPicker/Card/Grid/avatar_02");
        _game.Press("Canvas/ProfilePopup/CloseButton");
        _game.RunFrames(30);

        // The ranking's own line: the chosen name and avatar.
        _game.Press("Canvas/Home/Modes/LeaderboardButton");
        _game.RunUntilScene(SceneNames.Leaderboard);
        _game.RunFrames(3);
        Assert.Equal("Ana Paula", GamesServices.For(_game.Runtime).UserName);
        var module = _game.Component<LeaderboardRankingModule>("Canvas/Leaderboard");
        // Rows are numbered from 1. Single also fails if the name appears on two rows, which would
        // mean the player was ranked twice.
        var mine = Enumerable.Range(1, module.RowCount).Select(i => $"Canvas/Leaderboard/List/Viewport/Content/Row{i}")
            .Single(p => _game.Host.ReadText(p + "/Name") == "@Ana Paula");
        Assert.Equal("avatars/avatar_02", _game.Component<Picture>(mine + "/Picture").Sprite!.Name);
    }
}
