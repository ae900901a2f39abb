/*
 * Opens the ranking screen on a fake games service and checks the rows, the player's own panel and
 * the effect for first place. The constructor puts the fake into the runtime's services and gives
 * the stored user the name the service knows. Open fills the fake's board, then goes from Home to
 * the ranking through its button, so the board must be complete when it is called. Score
 * formatting is tested separately, without the screen.
 */
using System.Globalization;
using Marlivo.Game.Tests.Domain;
using Marlivo.Game.Online.Leaderboard;
using Marlivo.Game.Online.GamesService;

namespace Marlivo.Game.Tests.Leaderboards;

/// <summary>The ranking screen over a games service with a known board.</summary>
public sealed class LeaderboardScreenTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly FakeGamesService _games = new() { UserId = "me", UserName = "ana" };

    public LeaderboardScreenTests()
    {
        _game.BootToHome();
        // Replaced after the boot but before the ranking opens, so that screen asks the fake for
        // its scores.
        _game.Runtime.Services.Set<IGamesService>(_games);
        // The name the player chose, which the games service also goes by.
        var users = new UserService(_game.Runtime.Data());
        var me = users.GetUserInfo()!;
        me.Name = "ana";
        users.Update(me, null);
    }

    public void Dispose() => _game.Dispose();

    private LeaderboardRankingModule Open(params (string Id, string Name, long Value)[] board)
    {
        for (var i = 0; i < board.Length; i++)
        {
            // The rank is just the position in the argument list, from 1 on, so the board has to
            // be passed best score first.
            _games.Scores.Add(new GameScore(board[i].Id, board[i].Value, i + 1));
            _games.Profiles.Add(new GameProfile(board[i].Id, board[i].Name));
        }
        _game.Press("Canvas/Home/Modes/LeaderboardButton");
        _game.RunUntilScene(SceneNames.Leaderboard);
        _game.RunFrames(2);
        return _game.Component<LeaderboardRankingModule>("Canvas/Leaderboard");
    }

    private string Text(string path) => _game.Host.ReadText("Canvas/Leaderboard/" + path);
    private LeaderboardPositionInfoModule Info => _game.Component<LeaderboardPositionInfoModule>("Canvas/Leaderboard/PositionInfo");
    private bool EffectPlayed => _game.Component<Marlivo.Engine.Facilities.ParticleEmitter>("Canvas/Leaderboard/Confetti").IsPlaying;

    [Fact]
    public void ThePlayerSecondOfThree_IsMarked_AndShownAsSecondInThePanel()
    {
        Open(("a", "bia", 90000), ("me", "ana", 73650), ("c", "caio", 50000));
        const string rows = "List/Viewport/Content/";
        Assert.Equal(["#1", "#2", "#3"], new[] { 1, 2, 3 }.Select(i => Text($"{rows}Row{i}/Position")));
        Assert.Equal("@ana", Text(rows + "Row2/Name"));
        // Board values are hundredths of a point: 73650 is 736.5, shown as 737.
        Assert.Equal("737 XP", Text(rows + "Row2/Score"));
        Assert.Equal((2, "#2"), (Info.Current!.PositionIndex, Text("PositionInfo/Position")));
        Assert.False(EffectPlayed);
    }

    [Fact]
    public void ThePlayerFirst_PlaysTheEffect()
    {
        Open(("me", "ana", 90000), ("b", "bia", 10000));
        Assert.Equal(1, Info.Current!.PositionIndex);
        Assert.True(EffectPlayed);
    }

    [Fact]
    public void ThePlayerOutsideTheRanking_IsShownAfterIt_WithOwnNameScoreAndTrophy()
    {
        // Five others fill the board and the player is not among them, so the panel places the
        // player right after them, as sixth. Name and score then come from the locally stored
        // user, as the board has none to give.
        Open(("a", "a1", 5), ("b", "b1", 4), ("c", "c1", 3), ("d", "d1", 2), ("e", "e1", 1));
        var me = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        Assert.Equal((5, "#6"), (Info.Current!.PositionIndex, Text("PositionInfo/Position")));
        Assert.Equal("@ana", Text("PositionInfo/Name"));
        Assert.Equal(LeaderboardText.Score(me.Score), Text("PositionInfo/Score"));
        Assert.NotNull(Info.Current.ScorePicture);
    }

    [Fact]
    public void OpeningTheScreen_StoresTheGamesServiceIdentity_AndPublishesTheRating()
    {
        // Opened with an empty board, where the player is shown as "#1".
        Open();
        var me = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        Assert.Equal(("ana", "me"), (me.LoginUserName, me.LoginId));
        Assert.True(_games.Reported.Count >= 2);
        Assert.Contains("\"Leaderboard\"", File.ReadAllText(_game.AnalyticsPath));
        Assert.Equal("#1", Text("PositionInfo/Position"));
    }

    [Theory]
    [InlineData(73650f, "737 XP")]
    [InlineData(583000f, "5.830 XP")]
    [InlineData(0f, "0 XP")]
    public void AScore_IsTheRatingInWholePoints_WithTheThousandsSeparator(float value, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        // The invariant culture groups thousands with a comma, so the dot in "5.830" can only come
        // from the formatting itself and not from the machine's settings.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // A half is rounded up: 736.5 gives 737, where rounding to even would give 736.
            Assert.Equal(text, LeaderboardText.Score(value / 100f));
        }
        finally
        {
            // Put back even when the assertion fails, so that later code on this thread does not
            // run with the changed culture.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
