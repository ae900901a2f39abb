/*
 * Plays one invitation-code match between two full game hosts on a real match server and compares
 * the ranking that each player sees afterwards. The test works through buttons and text fields as
 * a player would: Ana opens a code, Bia types it in, and both play four rounds that Ana answers
 * right and Bia wrong. Once both sides report the match as rated, Ranking takes each host from the
 * end card through Home to the leaderboard and reads its rows. The helpers that drive both games
 * come in through the static using.
 */
using Marlivo.Game.Multiplayer;
using Marlivo.Core.Multplayer;
using Marlivo.Game.Tests.Online.Server;
using Marlivo.Game.Online.Server;
using static Marlivo.Game.Tests.Multiplayer.InviteMatchTests;

namespace Marlivo.Game.Tests.Multiplayer;

/// <summary>Two new players finish one online match; each then opens the ranking through the screens.</summary>
public sealed class MatchRankingTests : IDisposable
{
    /// <summary>
    /// Rows below this path are numbered from 1, as in "Row1/Name".
    /// </summary>
    private const string Rows = "Canvas/Leaderboard/List/Viewport/Content/";
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Backwards, so the games go before the server, which was started first.
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    private GameTestHost Game(ServerProcess server) => TwoPlayerHome(_owned, server);

    [Fact]
    public void AfterOneMatch_BothPlayersRankingsShowTheSameBoard_TheLoserAtZeroIncluded()
    {
        var server = MatchServers.Start(_owned);
        // Signed up on the server, never submitted a score: on nobody's board.
        var caio = new ServerPlayer(server.Address, "Caio");
        _owned.Add(caio);
        var ana = Game(server);
        var bia = Game(server);

        ana.Press("Canvas/HomeMultiplayer/InviteButton");
        ana.RunFrames(30);
        ana.Press("Canvas/InvitePopup/ModeChoice/TowerButton");
        // The code's text stays empty until it has arrived, so its length is the signal to go on.
        Until(() => ana.Host.ReadText("Canvas/InvitePopup/CodePanel/Box/Code").Length > 0, "the code", ana);
        var code = ana.Host.ReadText("Canvas/InvitePopup/CodePanel/Box/Code");
        bia.Press("Canvas/HomeMultiplayer/JoinCodeButton");
        bia.RunFrames(30);
        bia.Component<TextField>("Canvas/InvitePopup/JoinPanel/CodeField").SetText(code);
        bia.Press("Canvas/InvitePopup/JoinPanel/JoinButton");
        Until(() => ana.Scene == SceneNames.MiniGameTowerDefense && bia.Scene == SceneNames.MiniGameTowerDefense, "the match on both", ana, bia);

        string[] picks = ["historia", "ciencias", "geografia", "musica"];
        for (var round = 0; round < 4; round++)
        {
            // Ana takes the subjects from the front and Bia from the back, so they never pick the
            // same one in a round: round 0 is historia against musica, round 1 ciencias against
            // geografia.
            PlayRound(ana, picks[round], right: true, ana, bia);
            PlayRound(bia, picks[3 - round], right: false, ana, bia);
        }
        // Both must be rated before anyone opens the ranking, or the first look could come before
        // the result counts.
        Until(() => RunWideOf(ana).MatchRated && RunWideOf(bia).MatchRated, "both rated", ana, bia);
        const string home = "Canvas/MiniGameTowerDefense/MatchEnd/Container/Card/HomeButton";
        Until(() => ana.Find(home) is not null && bia.Find(home) is not null, "the end cards", ana, bia);

        // Ana looks first, Bia after.
        var anas = Ranking(ana, home, bia);
        var bias = Ranking(bia, home, ana);

        Assert.Equal(2, anas.Count);
        // Rows are compared as name and score pairs in order, so a different sequence fails as
        // well.
        Assert.Equal(anas, bias);
        Assert.Equal(Marlivo.Module.LeaderboardText.Score(0), anas[1].Score);
        Assert.DoesNotContain(anas, r => r.Name == "@Caio");
    }

    /// <summary>From the match's end to the ranking, through the screens; the rows once the board arrived.</summary>
    private static List<(string Name, string Score)> Ranking(GameTestHost game, string homeButton, params GameTestHost[] others)
    {
        GameTestHost[] all = [game, .. others];
        game.Press(homeButton);
        // The scene's name alone is not enough: a pending scene means that another change is still
        // on its way.
        Until(() => game.Scene == SceneNames.Home && game.Runtime.PendingScene is null, "Home", all);
        game.RunFrames(2);
        game.RunUntilSettled();
        // After a match Home may ask for a rating, over the buttons: the player closes it first.
        if (game.Find("Canvas/RatingPopup") is { ActiveInHierarchy: true })
        {
            game.Press("Canvas/RatingPopup/CloseButton");
            Until(() => game.Find("Canvas/RatingPopup") is null, "the rating popup to close", all);
            game.RunUntilSettled();
        }
        game.Press("Canvas/Home/Modes/LeaderboardButton");
        Until(() => game.Scene == SceneNames.Leaderboard && game.Runtime.PendingScene is null, "the ranking", all);
        var module = game.Component<Marlivo.Module.LeaderboardRankingModule>("Canvas/Leaderboard");
        Until(() => game.Find(Rows + "Row1") is not null, "the ranking's rows", all);
        // Whatever else arrives in the next second is shown too.
        var until = DateTime.UtcNow.AddSeconds(1);
        Until(() => DateTime.UtcNow > until, "a second", all);
        // Read only after that second, so late rows are included. A RowCount of 2 reads Row1 and
        // Row2, and 0 gives an empty list.
        return Enumerable.Range(1, module.RowCount)
            .Select(i => (game.Host.ReadText($"{Rows}Row{i}/Name"), game.Host.ReadText($"{Rows}Row{i}/Score"))).ToList();
    }
}
