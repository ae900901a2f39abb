/*
 * Tests the trophy panel and its popups over rounds written straight to storage, without playing
 * games. Store and SecondRound prepare the rounds and Edit the user; this has to come before Panel
 * or Screen, which build the display from what is stored. The tests then move the clock on and
 * read the pictures, and the names in _raised tell which events came and in what order. Panel
 * builds only the display parts, while Screen adds the popups and their wiring. Two further
 * theories check how ratings and their changes are written.
 */
using System.Globalization;
using Marlivo.Game.Spinner;
using Marlivo.App.UI;
using Marlivo.Game.Spinner.Scenes;

namespace Marlivo.Game.Tests.Spinner;

/// <summary>The trophy panel of the selection screens, built alone over the signed-in player's stored rounds.</summary>
public sealed class TrophyDisplayTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<string> _raised = new();
    /// <summary>
    /// Canvas of the panel under test. Panel and Screen destroy the previous one, so a test can
    /// build again over changed data and only the new display reacts.
    /// </summary>
    private SceneObject? _root;

    public TrophyDisplayTests()
    {
        _game.BootToHome();
        _game.Load("Home");
        // The listener sits on a root of its own, so replacing the panel does not remove it.
        var listener = _game.Runtime.CreateRoot("Events").AddComponent<GameEventListener>();
        var events = GameEvents.Of(_game.Runtime);
        foreach (var e in new[] { events.OnGameRoundFinishedTrophy, events.OnMatchFinishedTrophy, events.OnInteractionAvailable })
            listener.On(e, () => _raised.Add(e.Name));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Adds one finished game per trophy to the current spinner round. The round stays open even
    /// with four of them; finishing it is a separate call.
    /// </summary>
    private void Store(params TrophyType[] trophies)
    {
        var rounds = RoundService.Start(_game.Runtime.Data(), ModuleType.Rirov);
        foreach (var t in trophies) rounds.SetTrophyType(t);
    }

    /// <summary>Two rounds played: the first finished with four trophies, the second holding <paramref name="second"/>.</summary>
    private void SecondRound(params TrophyType[] second)
    {
        // Four golds make the first round's trophy gold. Only after it is finished and a new round
        // started does Store write to the second.
        Store(TrophyType.Gold, TrophyType.Gold, TrophyType.Gold, TrophyType.Gold);
        var rounds = RoundService.Start(_game.Runtime.Data(), ModuleType.Rirov);
        rounds.SetCurrentRoundFinished();
        rounds.StartNewRound(null);
        Store(second);
    }

    private TrophyPanelParts Panel()
    {
        _root?.Destroy();
        _root = Ui.Canvas("Panel", out var screen);
        var panel = TrophyDisplays.BuildPanel(_game.Runtime, screen, ModuleType.Rirov);
        _game.Runtime.AddRoot(_root);
        // The tests expect the state after the first frame, for instance the older trophies
        // already in their slots.
        _game.RunFrames(1);
        return panel;
    }

    /// <summary>The whole round flow of a selection screen: panel, popups and their wiring.</summary>
    private TrophyDisplayParts Screen()
    {
        _root?.Destroy();
        _root = Ui.Canvas("Panel", out var screen);
        var parts = TrophyDisplays.Wire(_game.Runtime, screen, SceneNames.CategorySelection, TrophyDisplays.BuildPanel(_game.Runtime, screen, ModuleType.Rirov),
            TrophyDisplays.BuildPopups(_game.Runtime, screen, ModuleType.Rirov));
        _game.Runtime.AddRoot(_root);
        _game.RunFrames(1);
        return parts;
    }

    /// <summary>
    /// Null means that the slot's Picture has no sprite; an unfilled slot has one,
    /// "trophies/empty".
    /// </summary>
    private static string? Picture(SceneObject? slot) => slot!.GetComponent<Picture>()!.Sprite?.Name;

    [Fact]
    public void WithThreeTrophies_TheFirstTwoShowAtOnce_AndOnlyTheThirdIsRevealedHalfASecondLater()
    {
        Store(TrophyType.Gold, TrophyType.Silver, TrophyType.Bronze);
        var (_, _, slots, _, _) = Panel();

        // Three games leave the round unfinished, so the player may go on at once, without waiting
        // for the reveal.
        Assert.Equal([nameof(GameEvents.OnInteractionAvailable)], _raised);
        Assert.Equal("trophies/gold", Picture(slots.TrophyOne));
        Assert.Equal("trophies/silver", Picture(slots.TrophyTwo));
        Assert.Equal("trophies/empty", Picture(slots.TrophyThree));
        Assert.DoesNotContain(slots.Object.Children, c => c.Name == "TrophyEffect");

        _game.RunSeconds(TrophyCountComponent.RevealDelay);
        Assert.Equal("trophies/bronze", Picture(slots.TrophyThree));
        Assert.Equal("trophies/empty", Picture(slots.TrophyFour));
        Assert.True(slots.TrophyThree!.GetComponent<Marlivo.Engine.Facilities.TweenAnimation>()!.IsPlaying);
        var effect = Assert.Single(slots.Object.Children, c => c.Name == "TrophyEffect");
        // The effect is inserted directly before the slot it belongs to among the siblings.
        Assert.Equal(slots.TrophyThree.SiblingIndex - 1, effect.SiblingIndex);
    }

    [Fact]
    public void AGameFinishedWithinHalfASecond_LeavesTheNewestSlotAsAuthored()
    {
        Store(TrophyType.Silver, TrophyType.Gold);
        var (_, _, slots, _, _) = Panel();
        _game.RunSeconds(0.3);
        // Called at 0.3 s, before the reveal is due, this must cancel it. The second that follows
        // runs well past the due time, so a reveal that was only late would be noticed.
        slots.OnGameFinish();
        _game.RunSeconds(1);

        Assert.Equal("trophies/silver", Picture(slots.TrophyOne));
        Assert.Equal("trophies/empty", Picture(slots.TrophyTwo));
        Assert.DoesNotContain(slots.Object.Children, c => c.Name == "TrophyEffect");
    }

    [Fact]
    public void AFullSecondRound_IsFinishedBeforeTheEffect_AndTheMatchEventFollowsTwoAndAHalfSecondsLater()
    {
        SecondRound(TrophyType.Gold, TrophyType.Silver, TrophyType.Silver, TrophyType.Bronze);
        var (_, _, _, _, check) = Panel();

        var rounds = new RoundRepository(_game.Runtime).GetAll().Where(r => r.ModuleType == ModuleType.Rirov).ToList();
        // No time has passed but the panel's first frame, and the second round already has its
        // trophy stored. Leaving the screen during the animation therefore cannot lose it.
        Assert.Equal([TrophyType.Gold, TrophyType.Silver], rounds.Select(r => r.TrophyType));
        Assert.Equal("trophies/silver", Picture(check.TrophyPicture));
        Assert.Equal(1f, check.Percentage!.FillAmount);

        // The two steps close in on the delay: nothing at 2.4 s, the match event by 2.5 s.
        _game.RunSeconds(2.4);
        Assert.Empty(_raised);
        _game.RunSeconds(0.1);
        Assert.Equal([nameof(GameEvents.OnMatchFinishedTrophy)], _raised);
    }

    [Fact]
    public void BackOnTheWheelAfterTheLastGameOfTheSecondRound_ItsFourSlotsShowItsTrophies_WhileTheRoundTrophyAnimates()
    {
        SecondRound(TrophyType.Gold, TrophyType.Silver, TrophyType.Silver, TrophyType.Bronze);
        // Loads the real selection scene in place of the bare panel, to see the slots and the
        // round trophy working side by side.
        _game.Load(SceneNames.CategorySelection);
        _game.RunSeconds(TrophyCountComponent.RevealDelay + 0.1);

        const string panel = "Canvas/CategorySelection/Trophies";
        Assert.Equal(["trophies/gold", "trophies/silver", "trophies/silver", "trophies/bronze"],
            Enumerable.Range(0, 4).Select(i => Picture(_game.Get($"{panel}/RoundSlots/Slot{i}"))));
        _game.RunSeconds(TrophyChallengeModule.EffectDelay);
        Assert.True(_game.Component<Marlivo.Engine.Facilities.TweenAnimation>($"{panel}/RoundTrophy").IsPlaying);
        Assert.Equal("trophies/silver", Picture(_game.Get($"{panel}/RoundTrophy")));
    }

    [Fact]
    public void AFullFirstRound_RaisesTheRoundEvent_LeavingTheRoundOpen_WithAHalfBar()
    {
        Store(TrophyType.Gold, TrophyType.Gold, TrophyType.Gold, TrophyType.Bronze);
        var (_, _, _, _, check) = Panel();
        Assert.Equal(0.5f, check.Percentage!.FillAmount);
        // The first round is not finished by the panel, so it has no trophy to show yet, though
        // its four games fill half of the match bar.
        Assert.Equal("trophies/empty", Picture(check.TrophyPicture));

        _game.RunSeconds(TrophyChallengeModule.EffectDelay + TrophyChallengeModule.EventDelay);
        Assert.Equal([nameof(GameEvents.OnGameRoundFinishedTrophy)], _raised);
        // The current round is still the full one with four trophies. The second round, by
        // contrast, is finished as soon as the panel appears.
        Assert.Equal(TrophyCount.Four, RoundService.Start(_game.Runtime.Data(), ModuleType.Rirov).GetCurrentRoundStatus().TrophyCount);
    }

    [Fact]
    public void TheMatchSlots_ShowTheRoundsOneAfterTheOther()
    {
        SecondRound(TrophyType.Bronze);
        var (_, _, _, match, _) = Panel();
        // An event made for this test, set before the first slot delay has run out, tells when the
        // last slot is done.
        var done = new GameEvent("MatchSlotsDone");
        match.OnAnimationDone = done;
        var finished = false;
        _root!.AddComponent<GameEventListener>().On(done, () => finished = true);

        _game.RunSeconds(TrophyCountFinishComponent.SlotDelay);
        Assert.Equal("trophies/gold", Picture(match.TrophyOne));
        Assert.Equal("trophies/empty", Picture(match.TrophyTwo));
        _game.RunSeconds(TrophyCountFinishComponent.SlotDelay);
        Assert.Equal("trophies/empty", Picture(match.TrophyTwo)); // the round being played has no trophy yet
        Assert.True(finished);
    }

    /// <summary>
    /// Four equal games give a round of the same trophy, and the second round is bronze in both
    /// cases. Gold first gives (3 + 1.5) x 400 / 2 = 900, bronze first (1.5 + 1.5) x 400 / 2 = 600.
    /// </summary>
    [Theory]
    [InlineData(TrophyType.Gold, true)]    // 900: beats the virtual player's 600
    [InlineData(TrophyType.Bronze, false)] // 600: a tie is no win
    public void AfterTheSecondRound_TheRoundPopupShowsItsTrophy_ThenTheMatchPopupCelebratesOrConsoles(TrophyType firstRound, bool won)
    {
        Store(firstRound, firstRound, firstRound, firstRound);
        var rounds = RoundService.Start(_game.Runtime.Data(), ModuleType.Rirov);
        rounds.SetCurrentRoundFinished();
        rounds.StartNewRound(null);
        Store(TrophyType.Bronze, TrophyType.Bronze, TrophyType.Bronze, TrophyType.Bronze);
        var parts = Screen();

        _game.Host.RunUntil(() => parts.RoundPopup.IsShown, 200, "the round popup");
        Assert.Equal("trophies/bronze", parts.RoundPopup.TrophyPicture!.Sprite!.Name);
        Assert.Equal("2/2", parts.RoundPopup.RoundText!.Text);
        // This check runs the clock for three seconds, so it also shows that the round popup stays
        // until its button is pressed.
        AssertGlowStaysBehindTheTrophy(parts.RoundPopup.TrophyPicture);
        parts.RoundPopupButton.PressByKey();
        _game.RunFrames(1);
        AssertGlowStaysBehindTheTrophy(parts.MatchPopup.TrophyPicture!);

        Assert.True(parts.MatchPopup.IsShown);
        Assert.False(parts.RoundPopup.IsShown);
        // No scene may be waiting to load here, or the match popup would vanish with the screen;
        // only its own button leads to Home.
        Assert.Null(_game.Runtime.PendingScene);
        Assert.Equal(won, parts.MatchPopup.ConfettiParticles!.IsPlaying);
        Assert.Equal(!won, parts.MatchPopup.RainParticles!.IsPlaying);
        Assert.False(new MatchRepository(_game.Runtime).GetAll().Single().Active);

        parts.MatchPopupButton.PressByKey();
        Assert.Equal("Home", _game.Runtime.PendingScene);
    }

    /// <summary>The turning glow keeps the trophy's centre, a few seconds into its turn.</summary>
    private void AssertGlowStaysBehindTheTrophy(Picture trophy)
    {
        var glow = trophy.Object.Parent!.Find("GlowHolder/Glow")!;
        _game.RunSeconds(3);
        // Makes sure that the glow has turned at all. At rotation 0 the offset below would say
        // nothing about its pivot.
        Assert.NotEqual(0f, glow.Transform.Rotation);
        var offset = glow.Transform.WorldCenter - trophy.Transform.WorldCenter;
        Assert.True(offset.Length() < 2f, $"glow off the trophy's centre by {offset}");
    }

    /// <summary>
    /// Both ratings are rounded before they are subtracted: 10 and 6.5 are shown as 10 and 7,
    /// giving -3, where rounding the raw difference of -3.5 could give -4. The change then agrees
    /// with the numbers on screen.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f, "+12 XP")]
    [InlineData(10f, 6.5f, "-3 XP")]      // 10 shown before, 7 after
    [InlineData(0f, 1234.567f, "+1.235 XP")]
    [InlineData(40f, 40f, "0 XP")]
    public void TheMatchPopup_SignsTheChangeBetweenTheRatingsShown(float before, float after, string text)
        => Assert.Equal(text, XpText.Change(before, after));

    /// <summary>
    /// Halves go up, so 3512.5 becomes 3.513; rounding to the even neighbour would give 3.512. The
    /// dot separates thousands in both cultures.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", 3512.5f, "3.513 XP")]
    [InlineData("en-US", 3512.5f, "3.513 XP")] // one format, whatever the machine's culture
    [InlineData("pt-BR", 787f, "787 XP")]
    [InlineData("pt-BR", 0f, "0 XP")]
    public void TheRating_ShowsWholePointsWithTheThousandsSeparator(string culture, float score, string text)
    {
        // Put back in the finally block, so that a failed assertion does not leave the changed
        // culture to other tests.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // Stored before the panel is built, which takes score and trophy from the user. With
            // no games stored, the status reads round 1 of 2.
            Edit(u => { u.Score = score; u.TrophyType = TrophyType.Silver; });
            var (round, rating, _, _, _) = Panel();
            Assert.Equal(text, rating.RatingText!.Text);
            Assert.Equal("trophies/silver", rating.TrophyPicture!.Sprite!.Name);
            Assert.Equal("RODADA 1/2", round.StatusText!.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void AHigherScore_IsCelebratedOnce()
    {
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.SoundEffects, "True");
        Edit(u => u.Score = 787);
        // This is the host's live list, not a count, so the later assertions on it see the haptics
        // added since.
        var haptics = _game.Host.Haptics.Played;

        var (_, first, _, _, _) = Panel();
        Assert.True(first.Animation!.IsPlaying);
        Assert.Equal([HapticKind.Success], haptics);
        // The score shown is remembered in a cookie, in invariant format. A later panel celebrates
        // only when the user's score is above it.
        Assert.Equal(787f, float.Parse(ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.Score, ""), CultureInfo.InvariantCulture));

        _game.RunSeconds(1);
        // A new panel over the same 787 stays still and adds no haptic; raising the score to 800
        // afterwards brings the second one.
        var (_, again, _, _, _) = Panel();
        Assert.False(again.Animation!.IsPlaying);
        Assert.Single(haptics);

        Edit(u => u.Score = 800);
        var (_, higher, _, _, _) = Panel();
        Assert.True(higher.Animation!.IsPlaying);
        Assert.Equal(2, haptics.Count);
    }

    private void Edit(Action<Marlivo.Core.Entities.User> change)
    {
        var repository = new UserRepository(_game.Runtime.Settings);
        // Single holds because one player is signed in; a second stored user would make it throw.
        var user = repository.GetAll().Single();
        change(user);
        repository.Update(user);
    }
}
