/*
 * Plays rounds and matches by pressing the buttons a player would, then checks both the screens
 * and the stored rounds, matches and user. SpinAndPlay draws a category on the wheel and hands
 * over to PlayGame, which answers until the game is over and the selection screen is back; the
 * classic tests press a category and call PlayGame directly. After four games CloseRoundPopup
 * waits for the round's popup and closes it, which leads to the second round or to the match
 * popup. Its timing check relies on _sceneLoadedAt, which the constructor keeps up to date on
 * scene loads.
 */
using System.Globalization;
using System.Numerics;
using Marlivo.Game.Spinner;

namespace Marlivo.Game.Tests.Spinner;

/// <summary>Whole rounds and matches played through the screens by pressing their buttons, from a fresh start.</summary>
public sealed class MatchEndToEndTests : IDisposable
{
    private const string Spinner = "CategorySelection";
    private const string Classic = "ChoiceCategorySelection";
    private readonly GameTestHost _game = new();
    /// <summary>
    /// Host clock time of the latest scene load, from which CloseRoundPopup measures the popup's
    /// delay.
    /// </summary>
    private double _sceneLoadedAt;

    public MatchEndToEndTests()
    {
        // Subscribed before booting, so that the first scene load is stamped as well.
        _game.Runtime.SceneLoaded += _ => _sceneLoadedAt = _game.Host.Clock.Time;
        _game.BootToHome();
    }

    public void Dispose() => _game.Dispose();

    private T On<T>(string selection, string path) where T : class => _game.Component<T>($"Canvas/{selection}/{path}");

    /// <summary>
    /// Answers every question right (gold) or wrong (bronze) until the game returns to <paramref name="selection"/>.
    /// A trophy-category game ends at its first right answer, also with gold, so either way the trophy is known.
    /// </summary>
    private void PlayGame(string scene, string selection, bool gold)
    {
        _game.RunUntilScene(scene);
        _game.RunFrames(2);
        var screen = _game.Component<GameScreen>("Canvas/" + scene);
        // The number of questions is not known here, since a trophy category can end after one.
        // The loop therefore stops on what it sees: another scene, a scene about to load, or the
        // summary's continue button.
        while (_game.Scene == scene && _game.Runtime.PendingScene is null && _game.Find(GameTestHost.SummaryContinue) is null)
        {
            var right = screen.QuestionWidget!.CorrectAnswerIndex;
            // For a wrong answer the index after the correct one is pressed, modulo 4, so a
            // correct 3 becomes 0.
            _game.Press($"Canvas/{scene}/Answers/Answer{(gold ? right : (right + 1) % 4)}");
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }
        _game.ContinueFromSummary();
        _game.RunUntilScene(selection);
        _game.RunFrames(2);
    }

    /// <summary>
    /// Turns the wheel and plays what it draws: the popup's category, or the chooser's first one (with the fixed seed
    /// the third spin lands on a crown).
    /// </summary>
    private string SpinAndPlay(bool gold)
    {
        // Looked up again on each spin, because the selection scene has been left for a game and
        // loaded anew since the last one.
        var wheel = On<SpinnerWheelManager>(Spinner, "Wheel");
        var popup = On<SpinnerPopupCategoryComponent>(Spinner, "CategoryPopup");
        var chooser = On<SnipperRandomCategoryComponent>(Spinner, "Chooser");
        _game.Host.RunUntil(() => wheel.CanTurn, 120, "the wheel to be available");
        // Taken before the turn, to be compared with the centre after it; a wrong pivot would move
        // the circle while its final angle still matched.
        var centre = wheel.Circle!.Transform.WorldCenter;
        _game.Press($"Canvas/{Spinner}/Wheel/TurnButton");
        _game.Host.RunUntil(() => popup.IsShown || chooser.IsShown, 300, "a drawn category");
        Assert.False(wheel.IsStarted);
        Assert.Equal(wheel.FinalAngle, wheel.Circle.Transform.Rotation);
        // It turned about its own centre.
        Assert.True(Vector2.Distance(centre, wheel.Circle.Transform.WorldCenter) < 0.5f);

        string drawn;
        if (popup.IsShown)
        {
            drawn = popup.CurrentPreference!.Id;
            Assert.Equal("", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.TrophyCategory, "?"));
            _game.Press($"Canvas/{Spinner}/CategoryPopup/Container/Card/PlayButton");
        }
        else
        {
            // A crown is recorded as the trophy category, while the category chosen for the
            // questions goes into a cookie of its own, checked below for both ways of drawing.
            Assert.Equal("coroa", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.TrophyCategory, ""));
            // The container may hold children that are no buttons, so the first one with a Button
            // is taken. Its object name serves both as the path to press and as the category id
            // expected in the cookie.
            drawn = chooser.CategoryContainer!.Children.First(c => c.GetComponent<Marlivo.Engine.Widgets.Button>() is not null).Name;
            _game.Press($"Canvas/{Spinner}/Chooser/Body/Categories/{drawn}");
        }
        _game.RunFrames(1);
        Assert.Equal(drawn, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.Category, ""));
        PlayGame("Game", Spinner, gold);
        return drawn;
    }

    /// <summary>Waits for the round popup after a full round (2.5 s after the screen came up) and presses its button.</summary>
    private void CloseRoundPopup(string selection, string roundText)
    {
        var popup = On<TrophyRoundPopupComponent>(selection, "RoundPopup");
        _game.Host.RunUntil(() => popup.IsShown, 300, "the round popup");
        // Checks the moment as well as the popup itself: not before the two module delays have
        // passed since the scene load, and at most 0.05 s after, which leaves room for the frame
        // steps.
        Assert.InRange(_game.Host.Clock.Time - _sceneLoadedAt, TrophyChallengeModuleDelay, TrophyChallengeModuleDelay + 0.05);
        Assert.Equal(roundText, popup.RoundText!.Text);
        _game.Press($"Canvas/{selection}/RoundPopup/Container/Card/ContinueButton");
        _game.RunFrames(1);
    }

    /// <summary>
    /// The popup comes up after the wait for the trophy effect and the further wait for the event,
    /// hence the sum.
    /// </summary>
    private const double TrophyChallengeModuleDelay = Marlivo.Module.TrophyChallengeModule.EffectDelay + Marlivo.Module.TrophyChallengeModule.EventDelay;

    /// <summary>
    /// Trophies of one mode's rounds in the order the repository returns them. A round still being
    /// played shows up as None, so [Gold, None] means one finished round and one open.
    /// </summary>
    private List<TrophyType> RoundTrophies(ModuleType mode)
    {
        var repository = new RoundRepository(_game.Runtime);
        return repository.GetAll().Where(r => r.ModuleType == mode).Select(r => r.TrophyType).ToList();
    }

    [Fact]
    public void ASpinnerMatch_EightGamesInTwoRounds_EndsWithTheMatchTrophyAndTheNewRating()
    {
        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene(Spinner);
        _game.RunFrames(2);
        Assert.Equal("RODADA 1/2", _game.Host.ReadText($"Canvas/{Spinner}/Status/Round"));

        // First round: four golds.
        var drawn = new List<string>();
        for (var i = 0; i < 4; i++) drawn.Add(SpinAndPlay(gold: true));
        // The newest trophy is revealed only after this delay; without the wait the fourth slot
        // would still be empty.
        _game.RunSeconds(TrophyCountComponent.RevealDelay);
        Assert.All(new[] { "Slot0", "Slot1", "Slot2", "Slot3" }, s =>
            Assert.Equal("trophies/gold", On<Marlivo.Engine.Widgets.Picture>(Spinner, "Trophies/RoundSlots/" + s).Sprite!.Name));
        // With four games played the round is full, so the wheel stays off until the round popup
        // has been dealt with.
        Assert.False(On<SpinnerWheelManager>(Spinner, "Wheel").CanTurn);
        CloseRoundPopup(Spinner, "1/2");
        _game.RunUntilScene(Spinner);
        _game.RunFrames(2);
        // Closing the popup finished the first round and opened the second, which has no trophy
        // yet.
        Assert.Equal([TrophyType.Gold, TrophyType.None], RoundTrophies(ModuleType.Rirov));
        Assert.Equal("RODADA 2/2", _game.Host.ReadText($"Canvas/{Spinner}/Status/Round"));
        // The bar counts games over the whole match: 4 of 8 gives 0.5.
        Assert.Equal(0.5f, On<Marlivo.Engine.Widgets.Picture>(Spinner, "Trophies/MatchBar/Fill").FillAmount);

        // Second round: four bronzes. The check finishes the round before its popup.
        for (var i = 0; i < 4; i++) drawn.Add(SpinAndPlay(gold: false));
        Assert.Equal([TrophyType.Gold, TrophyType.Bronze], RoundTrophies(ModuleType.Rirov));
        var matchPopup = On<TrophyMetchPopupComponent>(Spinner, "MatchPopup");
        CloseRoundPopup(Spinner, "2/2");
        // After the last round the same button swaps the round popup for the match popup instead
        // of going on to another round.
        Assert.True(matchPopup.IsShown);
        Assert.False(On<TrophyRoundPopupComponent>(Spinner, "RoundPopup").IsShown);

        // Rounds gold (3) and bronze (1.5): (3 + 1.5) x 400 / 2 = 900, a silver match that beats the virtual player's
        // 600: (3 - 0.5) x K 20 x 0.5 = 25 points from 0, still at bronze level, which adds 775.
        var match = Assert.Single(new MatchRepository(_game.Runtime).GetAll());
        Assert.False(match.Active);
        Assert.Equal(TrophyType.Silver, match.TrophyType);
        var user = new UserRepository(_game.Runtime.Settings).GetAll().Single();
        Assert.Equal(800f, user.Score);
        Assert.Equal(TrophyType.Bronze, user.TrophyType);
        Assert.Equal("800 XP", _game.Host.ReadText($"Canvas/{Spinner}/MatchPopup/Container/Card/RatingText"));
        // The rating started at 0, so the change shown equals the new rating.
        Assert.Equal("+800 XP", _game.Host.ReadText($"Canvas/{Spinner}/MatchPopup/Container/Card/XpChange"));
        Assert.Equal("trophies/silver", matchPopup.TrophyPicture!.Sprite!.Name);
        Assert.True(matchPopup.ConfettiParticles!.IsPlaying);
        Assert.Equal(8, drawn.Count);

        _game.Press($"Canvas/{Spinner}/MatchPopup/Container/Card/HomeButton");
        _game.RunUntilScene("Home");
    }

    [Fact]
    public void AClassicRound_FourGames_GetsItsRoundTrophy_AndTheSecondRoundStarts()
    {
        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene(Classic);
        _game.RunFrames(2);
        // Wins and losses alternate to give a mixed round, whose trophy is worked out further
        // down.
        foreach (var (category, gold) in new[] { ("historia", true), ("ciencias", false), ("musica", true), ("brasil", false) })
        {
            _game.Press($"Canvas/{Classic}/Categories/{category}");
            PlayGame("ChoiceGame", Classic, gold);
        }
        // The four games fill the round, so the category buttons refuse a press until the round
        // popup is closed.
        Assert.Throws<InvalidOperationException>(() => _game.Press($"Canvas/{Classic}/Categories/historia"));

        CloseRoundPopup(Classic, "1/2");
        _game.RunUntilScene(Classic);
        _game.RunFrames(2);

        // Gold, bronze, gold, bronze: (3 + 1.5 + 3 + 1.5) x 400 / 4 = 900, silver.
        Assert.Equal([TrophyType.Silver, TrophyType.None], RoundTrophies(ModuleType.Classic));
        Assert.Equal("RODADA 2/2", _game.Host.ReadText($"Canvas/{Classic}/Status/Round"));
        // The match slots are filled one after the other with a delay, so the first needs a moment
        // before its picture can be read.
        _game.RunSeconds(0.6);
        Assert.Equal("trophies/silver", On<Marlivo.Engine.Widgets.Picture>(Classic, "Trophies/MatchSlot0").Sprite!.Name);
        // One round of two is done, so the match must still be open, and the new round must accept
        // a category played before.
        Assert.True(new MatchRepository(_game.Runtime).GetAll().Single().Active);
        _game.Press($"Canvas/{Classic}/Categories/historia");
        _game.RunUntilScene("ChoiceGame");
    }

    /// <summary>
    /// Fill of the match bar from 0 to 1, where each game with a trophy adds one eighth.
    /// </summary>
    private float MatchBar(string selection) => On<Marlivo.Engine.Widgets.Picture>(selection, "Trophies/MatchBar/Fill").FillAmount;

    /// <summary>
    /// Name of the picture in a slot given by its path under the trophy panel, or null when it has
    /// no sprite.
    /// </summary>
    private string? Slot(string selection, string slot) => On<Marlivo.Engine.Widgets.Picture>(selection, "Trophies/" + slot).Sprite?.Name;

    [Fact]
    public void ASpinnerMatch_LeavesTheClassicRoundItsTrophies_AndEachBarShowsItsOwnModesProgress()
    {
        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene(Classic);
        _game.RunFrames(2);
        Assert.Equal(0f, MatchBar(Classic));
        _game.Press($"Canvas/{Classic}/Categories/historia");
        PlayGame("ChoiceGame", Classic, gold: true);
        Assert.Equal(1 / 8f, MatchBar(Classic));

        // Seven spinner games stored as the game screen stores them; the eighth is played.
        var spinner = RoundService.Start(_game.Runtime.Data(), ModuleType.Rirov);
        for (var i = 0; i < 4; i++) spinner.SetTrophyType(TrophyType.Gold);
        // The full round has to be closed and a new one started before the silvers are stored, so
        // that they count for the second round. That makes 4 + 3 = 7 games, leaving one to play.
        spinner.SetCurrentRoundFinished();
        spinner.StartNewRound(null);
        for (var i = 0; i < 3; i++) spinner.SetTrophyType(TrophyType.Silver);
        _game.Load("Home");
        _game.RunFrames(2);
        _game.RunUntilSettled();
        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene(Spinner);
        _game.RunFrames(2);
        Assert.Equal(7 / 8f, MatchBar(Spinner));
        // One delay for each of the two match slots, and a little more so that the second is
        // surely done.
        _game.RunSeconds(2 * TrophyCountFinishComponent.SlotDelay + 0.1);
        // The first round's trophy in the first slot, the round being played in the second.
        Assert.Equal(("trophies/gold", "trophies/empty"), (Slot(Spinner, "MatchSlot0"), Slot(Spinner, "MatchSlot1")));

        SpinAndPlay(gold: true);
        // This was the eighth game, so the popup is already that of the second round, and the bar
        // behind it is full.
        CloseRoundPopup(Spinner, "2/2");
        Assert.Equal(1f, MatchBar(Spinner));
        _game.Press($"Canvas/{Spinner}/MatchPopup/Container/Card/HomeButton");
        _game.RunUntilScene("Home");
        _game.RunFrames(2);
        // Both spinner rounds keep their trophies after the match has closed.
        Assert.Equal(2, RoundTrophies(ModuleType.Rirov).Count(t => t != TrophyType.None));

        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene(Classic);
        _game.RunFrames(2);
        _game.RunSeconds(TrophyCountComponent.RevealDelay + 0.1);
        // The classic round was left after one gold. Its slot, its bar at 1/8 and its round number
        // must be as they were, though a match in the other mode has ended since.
        Assert.Equal("trophies/gold", Slot(Classic, "RoundSlots/Slot0"));
        Assert.Equal(1 / 8f, MatchBar(Classic));
        Assert.Equal("RODADA 1/2", _game.Host.ReadText($"Canvas/{Classic}/Status/Round"));
        // The closed match was rated on the spinner's rounds alone.
        Assert.Equal(2, new RoundRepository(_game.Runtime).GetAll().Count(r => r.MatchId == new MatchRepository(_game.Runtime).GetAll().First(m => !m.Active).Id));
    }
}
