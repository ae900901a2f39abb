/*
 * Tests the two-player screens against the shared manager: matchmaking, the category screen with
 * its end card, the trophy rows and a round of play. Most tests open the category screen through
 * OpenCategoryScreen, write the match state into the manager and let time run until the screen
 * reacts. Expected pictures are loaded by name and expected ratings are computed with
 * RatingService, then compared with what is shown and saved. OpenCategoryScreen resets the
 * manager, so match state has to be written after it and settings before it.
 */
using Marlivo.Game.Multiplayer;
using Marlivo.Core.Multplayer;
using Marlivo.Game.Multiplayer.Scenes;

namespace Marlivo.Game.Tests.Multiplayer;

public sealed class MultiplayerScreenTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public MultiplayerScreenTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Valid once something has created the manager; the tests get there through OpenCategoryScreen
    /// or by starting matchmaking.
    /// </summary>
    private MultiplayerManager Manager => MultiplayerManager.Instance!;

    /// <summary>
    /// Reset comes before the load, so the screen never shows trophies or a result of an earlier
    /// match. The two frames let it draw before a test reads it.
    /// </summary>
    private void OpenCategoryScreen(string scene = SceneNames.CategoryMultiplayer)
    {
        MultiplayerManager.Ensure(_game.Runtime).Reset();
        _game.Load(scene);
        _game.RunFrames(2);
    }

    [Theory]
    [InlineData(MultiplayerState.Playing, SceneNames.CategoryMultiplayer)]
    [InlineData(MultiplayerState.Finished, "Home")]
    public void Matchmaking_MovesOnOneSecondAfterTheStateChanges(MultiplayerState state, string scene)
    {
        _game.Press("Canvas/Home/Modes/MultiplayerButton");
        _game.RunUntilScene(SceneNames.HomeMultiplayer);
        _game.RunFrames(2);
        _game.Press("Canvas/HomeMultiplayer/QuickMatchButton");
        _game.RunFrames(3);
        Assert.NotNull(_game.Find("Canvas/MultiplayerPopup"));

        // Finished is forced by hand, since nothing in matchmaking would bring it about here.
        // Playing is reached the normal way, by waiting up to five seconds for the bot to take the
        // seat.
        if (state == MultiplayerState.Finished) Manager.State = MultiplayerState.Finished;
        else _game.Host.RunUntil(() => Manager.State == MultiplayerState.Playing, 60 * 5, "the bot seated");

        // The two checks enclose the one second delay: after 0.9 seconds the old scene must still
        // be up, and after 1.1 the new one must be there.
        _game.RunSeconds(0.9);
        Assert.Equal(SceneNames.HomeMultiplayer, _game.Scene);
        _game.RunSeconds(0.2);
        Assert.Equal(scene, _game.Scene);
        var events = JsonLinesAnalytics.ReadAll(_game.AnalyticsPath).Select(e => e.GetProperty("name").GetString());
        Assert.Contains("Multiplayer", events);
    }

    /// <summary>
    /// The screen has to replace the unknown id with a configured one. Which one is left open, but
    /// the cookie and the name in the round's header must agree on it.
    /// </summary>
    [Fact]
    public void ACategoryIdThatIsNotConfigured_StillSetsTheCookieToARealCategory_AndOpensTheRound()
    {
        OpenCategoryScreen();
        _game.Component<CategoryMutlplayerScreen>("Canvas/CategoryMultiplayer").OnNextButtonPressed("nao-existe");
        _game.RunUntilScene(SceneNames.GameplayMultiplayer);
        _game.RunFrames(2);

        var id = ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.CategoryMultiplayer, "");
        Assert.Contains(Manager.Categories, c => c.Id == id);
        Assert.Equal(Manager.Categories.First(c => c.Id == id).Name, _game.Host.ReadText("Canvas/GameplayMultiplayer/Header/CategoryName"));
    }

    [Fact]
    public void TheEndOfTheMatch_IsAnnouncedOnce_ThenTheRowShowsTheTrophiesWon_AndTheMatchIsRatedAndSaved()
    {
        OpenCategoryScreen();
        var announced = 0;
        var probe = new SceneObject("Probe");
        // The probe is a scene object of its own that counts the event. It is in place before the
        // state changes, so an early announcement cannot be missed.
        probe.AddComponent<GameEventListener>().On(GameEvents.Of(_game.Runtime).OnMultiplayerGameFinished, () => announced++);
        _game.Runtime.AddRoot(probe);
        var user = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        Manager.PlayerOneInfo = MultiplayerPopup.LocalPlayerInfo(user);
        Manager.PlayerTwoInfo = new MultiplayerUserInfo { Name = "Urso Sabido", Score = 700 };
        Manager.PlayerOneTrophies = [TrophyType.Gold, TrophyType.Silver];
        // Player one has two trophies and player two has five, so one setup covers both a list to
        // pad and a list to cut to four.
        Manager.PlayerTwoTrophies = [TrophyType.Bronze, TrophyType.Bronze, TrophyType.Silver, TrophyType.Silver, TrophyType.Bronze];
        Manager.State = MultiplayerState.Finished;

        _game.RunSeconds(1);
        Assert.Equal(1, announced);
        Assert.True(_game.Get("Canvas/CategoryMultiplayer/MatchEnd/Container").ActiveSelf);
        // The state stays Finished while these two seconds run, so an announcement tied to the
        // state rather than to its change would raise the count again.
        _game.RunSeconds(2);
        Assert.Equal(1, announced);

        // The final row showed the two trophies won; the rating padded its own copy of the list, not the one shown.
        var slots = Enumerable.Range(0, 4).Select(i => _game.Component<Picture>($"Canvas/CategoryMultiplayer/MatchEnd/Container/Card/FinalTrophies/Slot{i}").Sprite).ToList();
        var textures = _game.Runtime.Resources;
        Assert.Equal([textures.LoadTexture("trophies/gold"), textures.LoadTexture("trophies/silver"), textures.LoadTexture("trophies/empty"), textures.LoadTexture("trophies/empty")], slots);
        Assert.Equal([TrophyType.Gold, TrophyType.Silver], Manager.PlayerOneTrophies);
        var result = Manager.LastResult!;
        Assert.Equal([TrophyType.Gold, TrophyType.Silver], result.PlayerOneTrophies);
        // A fifth trophy is no part of a four-slot race: it is not rated.
        Assert.Equal([TrophyType.Bronze, TrophyType.Bronze, TrophyType.Silver, TrophyType.Silver], result.PlayerTwoTrophies);
        var opponent = Enumerable.Range(0, 4).Select(i => _game.Component<Picture>($"Canvas/CategoryMultiplayer/MatchEnd/Container/Card/OpponentTrophies/Slot{i}").Sprite).ToList();
        Assert.Equal([textures.LoadTexture("trophies/bronze"), textures.LoadTexture("trophies/bronze"), textures.LoadTexture("trophies/silver"), textures.LoadTexture("trophies/silver")], opponent);

        var rating = new RatingService(_game.Runtime.Data());
        // Repeats the rating by hand to get the expected values. Player one's two missing rounds
        // are filled with bronze, as the rating does on its copy, and the other list is already
        // cut to four.
        var (p1, t1) = rating.CreateRating([TrophyType.Gold, TrophyType.Silver, TrophyType.Bronze, TrophyType.Bronze], RatingService.RatingType.Round);
        var (p2, t2) = rating.CreateRating(result.PlayerTwoTrophies.ToList(), RatingService.RatingType.Round);
        // Uses the score read before the match ended; the user saved afterwards already holds the
        // new one.
        var (points, score, status, trophy) = rating.CreateRating((user.Score, p1, t1), (700, p2, t2));
        Assert.Equal(TrophyFinalMatchMultiplayerPopup.RatingLine(user.Score, score),
            _game.Host.ReadText("Canvas/CategoryMultiplayer/MatchEnd/Container/Card/Rating/Text"));
        var saved = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        Assert.Equal((score, trophy), (saved.Score, saved.TrophyType));
        // Gold, silver, bronze, bronze (1.050) against bronze, bronze, silver, silver (800): the player won, and the card says why.
        Assert.Equal("Você venceu!", _game.Host.ReadText("Canvas/CategoryMultiplayer/MatchEnd/Container/Card/Title"));
        // The card counts what was really won: gold and silver make 850. The rating's 1,050 also
        // includes the two bronzes that fill the empty rounds, worth the other 200.
        Assert.Equal("Você 850 × 800 Oponente", _game.Host.ReadText("Canvas/CategoryMultiplayer/MatchEnd/Container/Card/Score"));

        // Home after the end: the match was rated once, leaving does not rate it again.
        _game.Press("Canvas/CategoryMultiplayer/MatchEnd/Container/Card/HomeButton");
        _game.RunUntilScene("Home");
        Assert.Equal(score, new UserService(_game.Runtime.Data()).GetUserInfo()!.Score);
    }

    [Fact]
    public void AMatchThatTimesOutBeforeThePlayerWonAnything_IsStillRated()
    {
        // Set before the screen opens, because OpenCategoryScreen calls Reset and that is when the
        // limit is taken over.
        MultiplayerManager.Ensure(_game.Runtime).Settings!.TimeLimit = 2;
        OpenCategoryScreen();
        Manager.PlayerTwoInfo = new MultiplayerUserInfo { Name = "Urso Sabido", Score = 700 };
        Manager.PlayerTwoTrophies = [TrophyType.Silver];

        // The countdown moves once a second, so 3.5 seconds cover the two second limit and leave
        // time for the result to appear.
        _game.RunSeconds(3.5);

        var result = _game.Component<TrophyFinalMatchMultiplayerPopup>("Canvas/CategoryMultiplayer/MatchEnd");
        Assert.Equal(MultiplayerState.Finished, Manager.State);
        Assert.Equal(RatingService.RatingMathStatus.Defeat, result.Outcome);
        Assert.Equal("Você perdeu", _game.Host.ReadText("Canvas/CategoryMultiplayer/MatchEnd/Container/Card/Title"));
        // A new player's defeat takes nothing from 0 XP, and the line adds up with it.
        Assert.Equal("(0) 0 XP", _game.Host.ReadText("Canvas/CategoryMultiplayer/MatchEnd/Container/Card/Rating/Text"));
    }

    /// <summary>
    /// Both values are rounded first and then subtracted: 736.4 shows as 736 and 748.8 as 749, so
    /// the change is +13 although the exact gap is 12.4. A half goes up, as 1234.5 shows 1.235,
    /// where the dot separates thousands.
    /// </summary>
    [Theory]
    [InlineData(724f, 736f, "(+12) 736 XP")]
    [InlineData(1219.5f, 1234.5f, "(+15) 1.235 XP")]
    [InlineData(732f, 724f, "(-8) 724 XP")]
    // A defeat from 0 takes nothing: the line says so instead of "(-10) 0,00 XP".
    [InlineData(0f, 0f, "(0) 0 XP")]
    // Each value rounds as it is shown, and the change is their difference.
    [InlineData(736.4f, 748.8f, "(+13) 749 XP")]
    public void TheRatingLine_ShowsTheChangeBetweenTheShownRatings_AndTheNewXp(float before, float after, string text)
        => Assert.Equal(text, TrophyFinalMatchMultiplayerPopup.RatingLine(before, after));

    /// <summary>
    /// Gold does not wait for the silver to its left, so the slots may fill out of order while each
    /// trophy keeps its own place in the row.
    /// </summary>
    [Fact]
    public void ARowRefreshedWithSilverGoldSilver_ShowsGoldAtOnce_AndRevealsBothSilversHalfASecondLater()
    {
        OpenCategoryScreen();
        Manager.PlayerOneTrophies = [TrophyType.Silver, TrophyType.Gold, TrophyType.Silver];
        _game.RunFrames(2);
        string[] names = ["empty", "bronze", "silver", "gold"];
        // Turns a slot's sprite back into a trophy name by comparing references, which works
        // because loading a texture twice gives the same object. A sprite that matches none of the
        // names reads "?".
        string Slot(int i)
        {
            var sprite = _game.Component<Picture>($"Canvas/CategoryMultiplayer/Players/PlayerOne/Trophies/Slot{i}").Sprite;
            return names.FirstOrDefault(n => ReferenceEquals(_game.Runtime.Resources.LoadTexture("trophies/" + n), sprite)) ?? "?";
        }
        Assert.Equal(["empty", "gold", "empty", "empty"], Enumerable.Range(0, 4).Select(Slot));
        // Just over half a second, so both silvers must have appeared together by now.
        _game.RunSeconds(0.6);
        Assert.Equal(["silver", "gold", "silver", "empty"], Enumerable.Range(0, 4).Select(Slot));
    }

    [Fact]
    public void AWrongAnswer_MovesStraightOn_AndTheRoundsTrophyGoesToTheMatch_NotToTheLocalRound()
    {
        OpenCategoryScreen();
        _game.Component<CategoryMutlplayerScreen>("Canvas/CategoryMultiplayer").OnNextButtonPressed("historia");
        _game.RunUntilScene(SceneNames.GameplayMultiplayer);
        _game.RunFrames(2);
        var screen = _game.Component<GamePlayerMultplayerScreen>("Canvas/GameplayMultiplayer");
        // Ads are reported as available, so a retry offer could not be missing merely for lack of
        // an ad.
        screen.OnAvailaibleToCallAds(true);
        var tries = 0;
        // The event is replaced before the listener subscribes, so the counter hears the one the
        // screen would raise.
        screen.OnTryAgain = new GameEvent("probe");
        var listener = new SceneObject("Probe");
        listener.AddComponent<GameEventListener>().On(screen.OnTryAgain, () => tries++);
        _game.Runtime.AddRoot(listener);

        for (var q = 0; q < 5; q++)
        {
            // The next answer after the right one, wrapping from 3 back to 0, is wrong whatever
            // the question.
            var wrong = (screen.QuestionWidget!.CorrectAnswerIndex + 1) % 4;
            _game.Press($"Canvas/GameplayMultiplayer/Answers/Answer{wrong}");
            // The answer counts at the moment of the press, before the result has been shown.
            Assert.Equal(q + 1, screen.NumAnswered);
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }

        _game.RunUntilScene(SceneNames.CategoryMultiplayer);
        Assert.Equal(0, tries);
        // Five wrong answers still earn a bronze, so a finished round adds a trophy to the match
        // however badly it went.
        Assert.Equal([TrophyType.Bronze], Manager.PlayerOneTrophies);
        // The round stored for this module must hold no trophy, or a two-player match would
        // advance the single-player progress.
        Assert.DoesNotContain(RoundService.Start(_game.Runtime.Data(), ModuleType.Rirov).GetAllCurrentRoundTrophies(), t => t.TrophyType != TrophyType.None);
    }
}
