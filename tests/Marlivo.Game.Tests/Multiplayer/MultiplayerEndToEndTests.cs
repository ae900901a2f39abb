/*
 * Plays one complete bot match by pressing buttons: home, matchmaking, four rounds of five correct
 * answers, the end popup and home again. The test itself advances the game, running frames until a
 * scene or condition is reached, then a few more before the new screen is read or pressed.
 * MultiplayerManager.Instance carries the match from scene to scene, and the saved rating is read
 * before and after to show that the match moved it.
 */
using Marlivo.Game.Multiplayer;
using Marlivo.Core.Multplayer;

namespace Marlivo.Game.Tests.Multiplayer;

public sealed class MultiplayerEndToEndTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void APlayer_RacesTheBotThroughFourRoundsByPressingButtons_AndTheMatchMovesTheirRating()
    {
        _game.BootToHome();
        var before = new UserService(_game.Runtime.Data()).GetUserInfo()!.Score;
        _game.Press("Canvas/Home/Modes/MultiplayerButton");
        _game.RunUntilScene("HomeMultiplayer");
        _game.RunFrames(2);
        _game.Press("Canvas/HomeMultiplayer/QuickMatchButton");
        // 600 frames, ten seconds at 60 a second, cover the wait for the bot to be seated and the
        // pause before the scene changes.
        _game.RunUntilScene("CategoryMultiplayer", maxFrames: 60 * 10);
        _game.RunFrames(2);

        var manager = MultiplayerManager.Instance!;
        Assert.Equal(MultiplayerState.Playing, manager.State);
        Assert.Equal(manager.PlayerTwoInfo.Name, _game.Host.ReadText("Canvas/CategoryMultiplayer/Players/PlayerTwo/Name"));

        string[] picks = ["historia", "ciencias", "geografia", "musica"];
        foreach (var pick in picks)
        {
            _game.Press($"Canvas/CategoryMultiplayer/Categories/{pick}");
            _game.RunUntilScene("GameplayMultiplayer");
            _game.RunFrames(2);
            Assert.Equal(pick, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.CategoryMultiplayer, ""));
            var screen = _game.Component<GamePlayerMultplayerScreen>("Canvas/GameplayMultiplayer");
            for (var q = 0; q < 5; q++)
            {
                _game.Press($"Canvas/GameplayMultiplayer/Answers/Answer{screen.QuestionWidget!.CorrectAnswerIndex}");
                // Waiting just past the result display lets the next question load, so the next
                // pass reads its own CorrectAnswerIndex.
                _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
            }
            _game.RunUntilScene("CategoryMultiplayer");
            _game.RunFrames(2);
        }
        Assert.Equal([TrophyType.Gold, TrophyType.Gold, TrophyType.Gold, TrophyType.Gold], manager.PlayerOneTrophies);
        Assert.NotEqual("--:--", _game.Host.ReadText("Canvas/CategoryMultiplayer/Header/Countdown/Text"));

        // The bot plays on until it has four trophies too (or the countdown runs out); then the match ends.
        var result = _game.Component<TrophyFinalMatchMultiplayerPopup>("Canvas/CategoryMultiplayer/MatchEnd");
        // 24,000 frames are 400 seconds, which leaves room for the bot's waits of 20 to 44 seconds
        // between trophies.
        _game.Host.RunUntil(() => result.Outcome is not null, 60 * 400, "the end of the match");
        Assert.True(manager.PlayerTwoTrophiesFinished || manager.State == MultiplayerState.Finished);
        Assert.Equal(RatingService.RatingMathStatus.Winner, result.Outcome);
        var text = _game.Host.ReadText("Canvas/CategoryMultiplayer/MatchEnd/Container/Card/Rating/Text");
        Assert.StartsWith("(+", text);
        Assert.EndsWith(" XP", text);
        Assert.NotEqual(before, new UserService(_game.Runtime.Data()).GetUserInfo()!.Score);

        _game.RunSeconds(1);
        _game.Press("Canvas/CategoryMultiplayer/MatchEnd/Container/Card/HomeButton");
        _game.RunUntilScene("Home");
    }
}
