/*
 * Checks what a player sees when a match against a person ends, stalls or restarts, without a
 * network. SeatAPerson puts the manager into a match in play, a scene is loaded on top of it, and
 * the tests then call the manager's room events or replace its trophy lists. The screens pick
 * those changes up over the following frames, so frames must run between a change and its
 * assertion. The last tests cover the name and avatar a seat gets from the stored user and the
 * account id.
 */
using Marlivo.Game.Multiplayer;
using Marlivo.Core.Multplayer;
using Marlivo.Engine.Widgets;
using Marlivo.Game.Multiplayer.Scenes;

namespace Marlivo.Game.Tests.Multiplayer;

/// <summary>What the players see of a match against a person: how it ends, what the opponent does, who they are.</summary>
public sealed class MultiplayerEndingTests : IDisposable
{
    private const string Card = "Canvas/CategoryMultiplayer/MatchEnd/Container/Card";
    private readonly GameTestHost _game = new();
    private readonly MultiplayerManager _manager;

    /// <summary>
    /// Home is booted first so that a stored user exists for the seats and scores. Ensure returns
    /// the manager already running if there is one, and Reset gives the test an empty match to
    /// fill.
    /// </summary>
    public MultiplayerEndingTests()
    {
        _game.BootToHome();
        _manager = MultiplayerManager.Ensure(_game.Runtime);
        _manager.Reset();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read anew through a new UserService on each access, so a value kept in a local stays the old
    /// score while this one follows what the match saved.
    /// </summary>
    private float Score => new UserService(_game.Runtime.Data()).GetUserInfo()!.Score;

    private void SetScore(float score)
    {
        var users = new UserService(_game.Runtime.Data());
        var user = users.GetUserInfo()!;
        user.Score = score;
        users.Update(user, _ => { });
    }

    private Texture? Texture(string name) => _game.Runtime.Resources.LoadTexture(name);

    /// <summary>A person seated through the match server (the room's events as the network layer hands them in).</summary>
    private void SeatAPerson(TrophyType[] mine, TrophyType[] theirs)
    {
        // The room is connected before the seats, state and trophies are filled in. The spreads
        // build new lists, so the manager can add to them without touching the caller's arrays.
        _manager.OnRoomConnected(true);
        _manager.PlayerOneInfo = MultiplayerPopup.LocalPlayerInfo(new UserService(_game.Runtime.Data()).GetUserInfo()!);
        _manager.PlayerTwoInfo = new MultiplayerUserInfo { Name = "Bia", Score = 800 };
        _manager.State = MultiplayerState.Playing;
        _manager.PlayerOneTrophies = [.. mine];
        _manager.PlayerTwoTrophies = [.. theirs];
    }

    /// <summary>
    /// Reads the four slots of one trophy row on the end card from left to right, so a test can
    /// compare pictures and their order, empty places included.
    /// </summary>
    private List<Texture?> Slots(string row) =>
        Enumerable.Range(0, 4).Select(i => _game.Component<Picture>($"{Card}/{row}/Slot{i}").Sprite).ToList();

    [Fact]
    public void AnOpponentWhoLeavesBeforeAnswering_ShowsNoTrophies_AndThePlayerWins_WithScoreAndXpAgreeing()
    {
        SeatAPerson([TrophyType.Gold], []);
        _game.Load(SceneNames.CategoryMultiplayer);
        _game.RunFrames(2);
        var before = Score;

        _manager.OnPeersDisconnected(["bia"]);
        // MatchRated turns true when the rating is done; the extra half second lets the card fill
        // in before its texts and slots are read.
        _game.Host.RunUntil(() => _manager.MatchRated, 60 * 10, "the rating");
        _game.RunSeconds(0.5);

        Assert.Equal(MultiplayerManager.OpponentLeftText, _game.Host.ReadText($"{Card}/Title"));
        Assert.Equal(TrophyFinalMatchMultiplayerPopup.OpponentGaveUpText, _game.Host.ReadText($"{Card}/OpponentCaption"));
        Assert.All(Slots("OpponentTrophies"), s => Assert.Equal(Texture("trophies/empty"), s));
        // The player's own row: the gold won, nothing invented after it.
        Assert.Equal([Texture("trophies/gold"), Texture("trophies/empty"), Texture("trophies/empty"), Texture("trophies/empty")], Slots("FinalTrophies"));
        var result = _manager.LastResult!;
        Assert.Equal(RatingService.RatingMathStatus.Winner, result.Status);
        // The opponent won nothing, so their side of the line is 0, and the player's side must be
        // the same performance the rating used.
        Assert.Equal(TrophyFinalMatchMultiplayerPopup.ScoreLine(result.PlayerOnePerformance, 0), _game.Host.ReadText($"{Card}/Score"));
        Assert.True(result.PlayerOnePerformance > 0);
        Assert.StartsWith("(+", _game.Host.ReadText($"{Card}/Rating/Text"));
        Assert.True(Score > before, "a won match moved nothing");
    }

    [Theory]
    [InlineData(SceneNames.CategoryMultiplayer)]
    [InlineData(SceneNames.GameplayMultiplayer)]
    public void LosingTheServerMidMatch_SaysSo_AndShowsTheRealResultAndTheXpChange(string where)
    {
        // A defeat at 0 XP takes nothing, so the score starts at 1000 to make the loss visible.
        SetScore(1000);
        SeatAPerson([TrophyType.Gold, TrophyType.Silver], [TrophyType.Bronze]);
        // Loading the gameplay scene directly skips the category pick that would have set this
        // cookie, so the test sets the category itself.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.CategoryMultiplayer, "historia");
        _game.Load(where);
        _game.RunFrames(3);
        var before = Score;

        _manager.OnConnectionLost();
        // In a question the player is not left to play on: the result comes at once.
        _game.RunUntilScene(SceneNames.CategoryMultiplayer, maxFrames: 30);
        _game.Host.RunUntil(() => _game.Host.ReadText($"{Card}/Title") == MultiplayerParts.ConnectionLostTitle, 60 * 5, "the end screen");
        _game.RunSeconds(0.5);

        Assert.Equal("A partida contou como derrota.", _game.Host.ReadText($"{Card}/Reason"));
        // The player leads with gold and silver against one bronze, yet the match counts as lost:
        // the broken connection decides the outcome, while both rows still show the trophies
        // really won.
        Assert.Equal([Texture("trophies/gold"), Texture("trophies/silver"), Texture("trophies/empty"), Texture("trophies/empty")], Slots("FinalTrophies"));
        Assert.Equal([Texture("trophies/bronze"), Texture("trophies/empty"), Texture("trophies/empty"), Texture("trophies/empty")], Slots("OpponentTrophies"));
        var rating = _game.Host.ReadText($"{Card}/Rating/Text");
        // The line must be built from the score before the loss and the one saved after it, so the
        // card and the stored rating agree.
        Assert.Equal(TrophyFinalMatchMultiplayerPopup.RatingLine(before, Score), rating);
        Assert.StartsWith("(-", rating);
        Assert.True(Score < before);
        // The header must show a real time even when the category scene was reached only because
        // the connection dropped during a question.
        Assert.NotEqual("--:--", _game.Host.ReadText("Canvas/CategoryMultiplayer/Header/Countdown/Text"));
    }

    [Fact]
    public void TheOpponentsCard_SaysWhatTheyReallyDo_AndNothingCarriesOverToTheNextMatch()
    {
        const string card = "Canvas/CategoryMultiplayer/Notification";
        SeatAPerson([], []);
        _game.Load(SceneNames.CategoryMultiplayer);
        _game.RunFrames(2);
        Assert.True(_game.Get(card).ActiveSelf);
        Assert.Equal(Notification.ChoosingText, _game.Host.ReadText($"{card}/Name"));
        Assert.Equal(Texture("categories/any"), _game.Component<Picture>($"{card}/Picture").Sprite);

        // The outer key is the message type, and the inner key is the id of the category the
        // opponent picked. The card uses that id to find the category's picture.
        _manager.SetOnRealTimeReceivedNotification(new() { [MultiplayerMessageType.Notification] = new() { ["historia"] = "Respondendo.." } });
        _game.RunFrames(2);
        var historia = _manager.Categories.First(c => c.Id == "historia");
        Assert.Equal(Notification.AnsweringText, _game.Host.ReadText($"{card}/Name"));
        Assert.Equal(_game.Runtime.Resources.Picture(historia.SpriteName), _game.Component<Picture>($"{card}/Picture").Sprite);

        // Its trophy came: it chooses again.
        _manager.SetOnRealTimeReceivedTrophies(new() { [MultiplayerMessageType.Trophy] = MultiplayerManager.TrophyEntries([TrophyType.Silver]) });
        _game.RunFrames(2);
        Assert.Equal(Notification.ChoosingText, _game.Host.ReadText($"{card}/Name"));

        // The next match starts clean, whatever the last one's opponent was doing.
        _manager.SetOnRealTimeReceivedNotification(new() { [MultiplayerMessageType.Notification] = new() { ["historia"] = "Respondendo.." } });
        _manager.Reset();
        SeatAPerson([], []);
        _game.Load(SceneNames.CategoryMultiplayer);
        _game.RunFrames(2);
        Assert.Equal(Notification.ChoosingText, _game.Host.ReadText($"{card}/Name"));
        Assert.Equal(Texture("categories/any"), _game.Component<Picture>($"{card}/Picture").Sprite);

        // Once the match is over nobody is "answering" any more.
        _manager.SetOnRealTimeReceivedNotification(new() { [MultiplayerMessageType.Notification] = new() { ["historia"] = "Respondendo.." } });
        _manager.State = MultiplayerState.Finished;
        _game.RunFrames(2);
        Assert.Equal(Notification.MatchOverText, _game.Host.ReadText($"{card}/Name"));
        // The last notification still says the opponent is answering, so the spinner stops because
        // of the Finished state and not because a new message came.
        Assert.False(_game.Get($"{card}/Spinner").ActiveSelf);
    }

    /// <summary>
    /// Runs on both scenes that offer categories, as either can be on screen when the fourth trophy
    /// arrives.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.CategoryMultiplayer)]
    [InlineData(SceneNames.MiniGameTowerDefense)]
    public void APlayerDoneWithTheirFourRounds_WaitsForTheOpponent_WithNoFifthRoundToPlay(string scene)
    {
        SeatAPerson([], []);
        _game.Load(scene);
        _game.RunFrames(2);
        Assert.Equal(CategoryMutlplayerScreen.ChooseText, _game.Host.ReadText($"Canvas/{scene}/Subtitle"));

        // The lists are replaced while the scene is open, and the screen has to notice within two
        // frames. Four trophies end the player's race, but the opponent has two, so the match
        // itself goes on.
        _manager.PlayerOneTrophies = [TrophyType.Gold, TrophyType.Gold, TrophyType.Silver, TrophyType.Gold];
        _manager.PlayerTwoTrophies = [TrophyType.Bronze, TrophyType.Bronze];
        _game.RunFrames(2);
        Assert.Equal(CategoryMutlplayerScreen.WaitingText, _game.Host.ReadText($"Canvas/{scene}/Subtitle"));
        Assert.False(_game.Component<InputGroup>($"Canvas/{scene}/Categories").Interactable);
        // The category screen ignores taps just after it opens. Waiting half a second makes sure
        // this tap is refused because the group is not interactable.
        _game.RunSeconds(0.5);
        _game.Host.TapObject($"Canvas/{scene}/Categories/musica");
        _game.RunFrames(10);
        Assert.Equal(scene, _game.Scene);
        // Calling the handler directly goes around the disabled input group, so the handler must
        // refuse a fifth round by itself.
        _game.Component<CategoryMutlplayerScreen>($"Canvas/{scene}").OnNextButtonPressed("musica");
        _game.RunFrames(10);
        Assert.Equal(scene, _game.Scene);
    }

    /// <summary>
    /// Without a name or an account the seat falls back to plain values. A chosen name is kept as
    /// it is, and with an account but no name the seat reads "Jogador" and a number computed from
    /// the account id. A chosen avatar is kept in either case.
    /// </summary>
    public static TheoryData<string?, string?, string, string, string> Seats() => new()
    {
        // name chosen, avatar chosen, account → the seat's name and avatar
        { null, null, "", "Jogador", "Default" },
        { "Rafa", "avatar_05", "-PAXNJy2_ffxfmoTADd2", "Rafa", "avatar_05" },
        { null, "avatar_05", "-PAXNJy2_ffxfmoTADd2", $"Jogador {MultiplayerPopup.AccountNumber("-PAXNJy2_ffxfmoTADd2")}", "avatar_05" },
    };

    [Theory]
    [MemberData(nameof(Seats))]
    public void ASeatsNameAndAvatar_AreTheChosenOnes_OrOnlineOnesOfTheAccount(string? name, string? picture, string account, string seatName, string seatPicture)
    {
        var info = MultiplayerPopup.LocalPlayerInfo(new User { Name = name, Picture = picture }, account);
        Assert.Equal((seatName, seatPicture), (info.Name, info.Picture));
    }

    [Fact]
    public void TwoNewPlayersOnline_ReadAsTwoDifferentPlayers()
    {
        // Neither user has a name or a picture, so the differences can come only from the account
        // ids. Four digits allow 10,000 numbers, so two accounts can share one; these ids are a
        // pair that differs, and replacing them may break the assertions.
        var one = MultiplayerPopup.LocalPlayerInfo(new User(), "-PAXNJy2_ffxfmoTADd2");
        var two = MultiplayerPopup.LocalPlayerInfo(new User(), "-PAXNK0aQ3nV8cRtLm7s");
        Assert.NotEqual(one.Name, two.Name);
        Assert.NotEqual(one.Picture, two.Picture);
        Assert.Matches("^Jogador [0-9]{4}$", one.Name);
        // GetSpriteByName gives null for an unknown name, so this proves that the avatar picked
        // from the account exists as a picture.
        Assert.NotNull(_manager.GetSpriteByName(one.Picture));
        Assert.NotNull(_manager.GetSpriteByName(two.Picture));
    }
}
