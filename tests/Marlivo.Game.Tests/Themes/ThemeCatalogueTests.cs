/*
 * Checks how theme records are dated, chosen, rewarded and remembered, on a headless game whose
 * clock is set to 20 December 2026. The constructor builds the game and then a service over its
 * runtime, and the test framework makes a new pair for every test. Catalogue tests publish themes
 * into that game, ask a service for them and run a few frames, so that callbacks have arrived
 * before anything is asserted. Cookie tests skip the catalogue and work straight on the runtime's
 * settings.
 */
namespace Marlivo.Game.Tests.Themes;

public sealed class ThemeCatalogueTests : IDisposable
{
    private readonly GameTestHost _game;
    /// <summary>
    /// Periods are judged against this moment: those given for January to March 2026 are over,
    /// while themes made without dates must be current for the tests to hold.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 20, 10, 0, 0);
    private readonly DynamicThemeService _service;

    public ThemeCatalogueTests()
    {
        _game = ThemeTestKit.NewGame(Now);
        _service = new DynamicThemeService(_game.Runtime);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A null expectation stands for the clock's own time. Exact equality works because the clock
    /// moves only when a test moves it. Dates are read day first, with or without a time, so
    /// "2024-12-25" falls back to now although it is a valid ISO date.
    /// </summary>
    [Theory]
    [InlineData(" 25/12/2024 ", "2024-12-25T00:00:00")]
    [InlineData("25/12/2024 18:30:00", "2024-12-25T18:30:00")]
    [InlineData("2024-12-25", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ConvertTo_ReadsBothFormats_AndAnythingElseIsNow(string? text, string? expected)
        => Assert.Equal(expected is null ? Now : DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), _service.ConvertTo(text));

    [Fact]
    public void Candidate_IsTheFirstActiveThemeInItsPeriod_AndInactiveOrPastThemesAreNeverOffered()
    {
        var inactive = ThemeTestKit.Theme("Inativo", active: false);
        var past = ThemeTestKit.Theme("Passado", start: "01/01/2026", end: "31/01/2026");
        var first = ThemeTestKit.Theme("Primeiro");
        var second = ThemeTestKit.Theme("Segundo");
        // Both "Primeiro" and "Segundo" qualify, so list order decides; Same also demands the very
        // instance that was passed in.
        Assert.Same(first, _service.Candidate([inactive, past, first, second]));
        Assert.Null(_service.Candidate([inactive, past]));

        // A missing end date never ends the period; a missing start is met while the clock stands still.
        Assert.NotNull(_service.Candidate([ThemeTestKit.Theme("Sem datas", start: "", end: "")]));
    }

    [Fact]
    public void PastThemes_AreTheEndedActiveOnesWithAButton_InCatalogueOrder()
    {
        // Past and active like "A" and "B", so only the disabled button can keep it out of the
        // answer.
        var hidden = ThemeTestKit.Theme("Sem botão", start: "01/01/2026", end: "31/01/2026");
        hidden.Popup.DisableButton = true;
        var inactive = ThemeTestKit.Theme("Inativo", start: "01/01/2026", end: "31/01/2026", active: false);
        var a = ThemeTestKit.Theme("A", start: "01/02/2026", end: "28/02/2026");
        var current = ThemeTestKit.Theme("Atual");
        var b = ThemeTestKit.Theme("B", start: "01/03/2026", end: "31/03/2026");
        ThemeTestKit.PublishCatalogue(_game, hidden, inactive, a, current, b);

        var answers = new List<List<string>>();
        // The new service does the listening; _service only lends its test for a past theme. Each
        // callback adds one list, so the count of answers is the count of callbacks.
        new DynamicThemeService(_game.Runtime).GetlAll(_service.IsPastTheme, themes => answers.Add(themes.Select(t => t.Name).ToList()));
        _game.RunFrames(2);
        Assert.Equal(["A", "B"], Assert.Single(answers));

        // The catalogue keeps being listened to: a change answers again.
        ThemeTestKit.PublishCatalogue(_game, b);
        // The test runs no frames after the second publish: the new answer must be there once
        // PublishCatalogue returns.
        Assert.Equal(2, answers.Count);
        Assert.Equal(["B"], answers[1]);
    }

    [Fact]
    public void AnEmptyOrMissingCatalogue_NeverCallsBack()
    {
        ThemeTestKit.PublishCatalogue(_game);
        var calls = 0;
        var service = new DynamicThemeService(_game.Runtime);
        // Both requests raise the same counter, so zero clears the two of them at once; the frames
        // run afterwards give a late callback time to show up.
        service.GetAllAsyncServer((_, _) => calls++);
        service.GetThemeCandidateToShowOnPopup(_ => calls++);
        _game.RunFrames(3);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Without the random flag the two amounts are added, 5 + 10 = 15. With it the end is
    /// exclusive, so 5 and 10 give 5 to 9, and equal ends give that one value, 7.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 10, 15, 15)]
    [InlineData(true, 5, 10, 5, 9)]
    [InlineData(true, 7, 7, 7, 7)]
    public void RewardAmount_IsTheSumOrADrawFromStartToBeforeEnd(bool random, int start, int end, int min, int max)
    {
        var reward = new DynamicThemeReward { EnableRandom = random, RewardStartAmount = start, RewardEndAmount = end };
        var draws = new RandomSource(7);
        var seen = Enumerable.Range(0, 200).Select(_ => reward.GetAmount(draws)).ToHashSet();
        Assert.All(seen, v => Assert.InRange(v, min, max));
        // For 5 to 10 this asks for 9 - 5 + 1 = 5 different values in 200 draws, so a draw that
        // never reaches 9 fails here, as one that reaches 10 fails the range check above.
        if (random && max > min) Assert.Equal(max - min + 1, seen.Count);
    }

    /// <summary>
    /// Stepping on from 3 gives 2, 1, 0, -1 and then 0 again, so after the first run down the
    /// counter alternates between 0 and -1.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 2)]
    public void PopupCountdown_AtStart_NegativeBecomesZeroElseGoesDownByOne(int stored, int expected)
    {
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.DynamicThemePopup, stored);
        DynamicThemeManager.StepPopupCountdown(_game.Runtime.Settings);
        // The fallback 99 matches no expected value, so a lost cookie cannot pass for a stepped
        // one.
        Assert.Equal(expected, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.DynamicThemePopup, 99));
    }

    [Fact]
    public void PinnedThemes_RoundTripThroughTheCookie_WithoutDuplicates()
    {
        var service = new PreferenceService(_game.Runtime.Settings);
        DynamicThemeFixedSettings? read = null;
        service.GetThemeFixed(s => read = s);
        Assert.Empty(read!.Themes);

        // The second "a" is ignored, and removing a name that was never pinned does nothing.
        read.Add("a");
        read.Add("a");
        read.Add("b");
        read.Remove("zzz");
        var saves = 0;
        service.Save(read, _ => saves++);
        service.GetThemeFixed(s => read = s);
        Assert.Equal(["a", "b"], read.Themes);

        // Two toggles restore the list; each toggle is saved.
        read.Toggle("a");
        service.Save(read, _ => saves++);
        read.Toggle("a");
        service.Save(read, _ => saves++);
        service.GetThemeFixed(s => read = s);
        // Toggling "a" takes it out of ["a", "b"], and toggling again appends it at the end: the
        // same themes are pinned, but their order has changed.
        Assert.Equal(["b", "a"], read.Themes);
        Assert.Equal(3, saves);
    }

    [Fact]
    public void ADamagedPinnedCookie_StartsOverEmpty_WithAWarning()
    {
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.DynamicThemeFixedSettings, "{not json");
        var warnings = new List<string>();
        // The capture covers only this read, so warnings from the game's start are not collected.
        using (Log.Capture((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }))
            new PreferenceService(_game.Runtime.Settings).GetThemeFixed(s => Assert.Empty(s.Themes));
        Assert.Contains(warnings, w => w.Contains("Pinned themes"));
    }

    [Fact]
    public void ThemeRecords_KeepDefaults_ForMissingKeys_AndAMissingCodeIsFreshEachRead()
    {
        // The record has no Code and leaves most of the other settings out, so the values asserted
        // below come from the entity's defaults, except the reward type, where the number 4 reads
        // as XP.
        ThemeTestKit.PublishRaw(_game, """[{"Name":"Mínimo","Active":true,"Popup":{},"Question":{"Questions":[]},"Reward":{"RewardType":4}}]""");
        var codes = new List<DynamicThemeEntity>();
        new DynamicThemeService(_game.Runtime).GetAllAsyncServer((list, _) => codes.Add(list[0]));
        new DynamicThemeService(_game.Runtime).GetAllAsyncServer((list, _) => codes.Add(list[0]));
        _game.RunFrames(2);
        Assert.Equal(2, codes.Count);
        var theme = codes[0];
        Assert.Equal(3, theme.Popup.CountdownPopupCount);
        Assert.Equal("Jogar", theme.Popup.ButtonText);
        Assert.Equal("#3A495F", theme.Question.AnswerBackgroundColor);
        Assert.Equal(10, theme.Question.NumberQuestionsNeededForGoldTrophy);
        Assert.Equal(ChallengeReward.XP, theme.Reward.RewardType);
        Assert.Equal(DynamicThemeRewardDisable.OutsideOfMainAd, theme.Reward.DisableWhen);
        Assert.Equal(36, theme.Code.Length);
        // A theme published without a code gets another one at each read, so its code cannot be
        // used to recognise it later.
        Assert.NotEqual(codes[0].Code, codes[1].Code);
    }
}
