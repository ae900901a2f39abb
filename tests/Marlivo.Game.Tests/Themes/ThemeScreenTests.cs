/*
 * Plays the themed parts of the game on a test host by pressing scene objects by path, then checks
 * the shown texts, the stored settings and the player's balance. The constructor opens the host,
 * the tests boot or load a scene and run some frames before they look components up, and Dispose
 * closes the host. PlayAll answers a whole game through the buttons, ThemeGamePopup prepares a
 * reward popup without playing, and Player reads the balance. Because payments show only as
 * differences, figures have to be read before the step that may pay.
 */
using Marlivo.Engine.Drawing;
using Marlivo.Game.Themes;
using Marlivo.Game.Themes.Scenes;

namespace Marlivo.Game.Tests.Themes;

public sealed class ThemeScreenTests : IDisposable
{
    private readonly GameTestHost _game;

    public ThemeScreenTests()
    {
        // xUnit builds a new instance of this class for each test case, so settings, coins and
        // pins do not carry over. The date, 20 December 2026, lies inside the seeded Christmas
        // theme and inside the default period of ThemeTestKit.Theme, 1 to 31 December 2026, so
        // both count as current.
        _game = ThemeTestKit.NewGame(ThemeTestKit.SeasonNow);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Asks a new service at each call, so a payment made in between is seen. AGoldResult keeps a
    /// whole user as its "before" and depends on two calls giving separate objects; with one shared
    /// object its differences would be zero.
    /// </summary>
    private User Player() => new CheckingAccountService(_game.Runtime.Data()).User!;

    /// <summary>Answers every question of the running themed game, right or wrong, through the answer buttons.</summary>
    private void PlayAll(string screenPath, DynamicThemeGameScreen screen, Func<int, bool> right)
    {
        // Settings must be filled by now, so callers run a few frames after opening the screen.
        var total = screen.Settings!.NumberOfQuestions;
        for (var n = 0; n < total; n++)
        {
            // The newest entry in UsedQuestions is the question on display. Its Answers[0] is the
            // right answer, whatever button carries it.
            var question = (SingleChoiceQuestion)screen.UsedQuestions[^1];
            // Takes the first button whose match with the right answer equals what the caller
            // wants. With the right text on button 2, a wanted right answer picks 2 and a wanted
            // wrong one picks 0; with it on button 0, the wrong pick is 1.
            var pick = Enumerable.Range(0, 4).First(i => (_game.Host.ReadText($"{screenPath}/Answers/Answer{i}/Text") == question.Answers[0]) == right(n));
            _game.Press($"{screenPath}/Answers/Answer{pick}");
            // The screen needs this time to move on. Without it the next round would read the
            // question just answered, and after the last round the result popup would not be up
            // for the caller.
            _game.RunSeconds(2.2);
        }
    }

    [Fact]
    public void EndToEnd_ThePopupLeadsToTheThemedGame_AGoldPaysTheReward_AndAPastThemeIsPinnedAndReplayed()
    {
        // One continuous run: later steps rely on the coins, cookies and scene left by the earlier
        // ones, so their order matters.
        _game.BootToHome();
        // The seeded theme's pictures ship with the game, so the first home screen already has the candidate's icon.
        Assert.NotNull(Marlivo.Module.DynamicThemeManager.Instance?.ExtractResouceTextureBy(Marlivo.Module.DynamicThemeTextureBelongTo.PopupIcon));
        Assert.True(_game.Get("Canvas/Home/DynamicThemePopup/Container").ActiveSelf);
        Assert.Equal("Jogar agora", _game.Host.ReadText("Canvas/Home/DynamicThemePopup/Container/Window/PopupButton/Label"));

        _game.Press("Canvas/Home/DynamicThemePopup/Container/Window/PopupButton");
        Assert.Equal(3, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.DynamicThemePopup, 0));
        _game.RunUntilScene(SceneNames.ThemeGame);
        _game.RunFrames(3);
        Assert.False(_game.Get("Canvas/ThemeGame/Loading").ActiveSelf);
        Assert.Equal("Natal e Ano-Novo", _game.Host.ReadText("Canvas/ThemeGame/Header/CategoryName"));

        // Read before the first answer, because the prize is already in the balance when the popup
        // is up.
        var coins = Player().Money;
        var screen = _game.Component<DynamicThemeGameScreen>("Canvas/ThemeGame");
        Assert.Equal(6, screen.Settings!.NumberOfQuestions);
        PlayAll("Canvas/ThemeGame", screen, _ => true);

        var popup = _game.Component<DynamicThemeRewardPopup>("Canvas/ThemeGame/RewardPopup");
        Assert.True(_game.Get("Canvas/ThemeGame/RewardPopup/Window/ContainerRight").ActiveSelf);
        // The prize may differ between runs, so only its range is fixed here; the label and the
        // balance are then compared with the amount really paid.
        Assert.InRange(popup.PaidAmount, 100, 200);
        Assert.Equal("+" + popup.PaidAmount, _game.Host.ReadText("Canvas/ThemeGame/RewardPopup/Window/ContainerRight/RewardAmount"));
        Assert.Equal(coins + popup.PaidAmount, Player().Money);

        // "Jogar de novo": the theme once more, as a replay, which pays nothing again for this theme.
        _game.Press("Canvas/ThemeGame/RewardPopup/Window/ReplayButton");
        _game.RunUntilScene(SceneNames.ThemeGame);
        _game.RunFrames(3);
        // The balance is read again because it now includes the first prize; the old figure would
        // make the unpaid replay look like a payment.
        coins = Player().Money;
        screen = _game.Component<DynamicThemeGameScreen>("Canvas/ThemeGame");
        PlayAll("Canvas/ThemeGame", screen, _ => true);
        Assert.True(_game.Get("Canvas/ThemeGame/RewardPopup/Window/ContainerDefault").ActiveSelf);
        Assert.Equal(coins, Player().Money);
        Assert.Equal("Voltar ao início", _game.Host.ReadText("Canvas/ThemeGame/RewardPopup/Window/NavigationButton/Label"));
        _game.Press("Canvas/ThemeGame/RewardPopup/Window/NavigationButton");
        _game.RunUntilScene("Home");
        _game.RunFrames(3);
        // The button was used: the popup stays closed for the rest of the run.
        Assert.False(_game.Get("Canvas/Home/DynamicThemePopup/Container").ActiveSelf);

        _game.Press("Canvas/Home/Modes/ThemesButton");
        _game.RunUntilScene(SceneNames.Themes);
        const string list = "Canvas/Themes/PastThemes/Viewport/Content";
        // An item shows its container only once its icon has loaded, and that happens off the
        // frame loop, so this waits in real time. An item not built yet gives null, which counts
        // as not ready.
        ThemeTestKit.RunUntilReal(_game, () => Enumerable.Range(0, 3).All(i => _game.Find($"{list}/Item_{i}/Container")?.ActiveSelf == true), "past themes ready");
        // With the wait above, this fixes the list at exactly three past themes.
        Assert.Null(_game.Find($"{list}/Item_3"));
        Assert.Equal(["Carnaval", "Festa Junina", "Dia das Crianças"], Enumerable.Range(0, 3).Select(i => _game.Host.ReadText($"{list}/Item_{i}/Container/Name")));

        // Item_2 is "Dia das Crianças", last in the unpinned order just checked. The same theme is
        // replayed below and must head the list at the end.
        _game.Press($"{list}/Item_2/Container/PinButton");
        // Reads the pins back from the game's settings, so the check covers what was stored and
        // not just what the item shows.
        PreferenceService prefs = new(_game.Runtime.Settings);
        prefs.GetThemeFixed(f => Assert.Equal(["9a1d6e43-b7c2-4f05-8e3a-61c4f2d97a58"], f.Themes));

        var score = Player().Score;
        _game.Press($"{list}/Item_2/Container/PlayButton");
        // A past theme opens inside the Themes scene, so a few frames are enough and no scene
        // change is awaited.
        _game.RunFrames(2);
        var replay = _game.Component<DynamicThemePopupQuestionGameScreen>("Canvas/ThemeReplay");
        Assert.Equal("Dia das Crianças", _game.Host.ReadText("Canvas/ThemeReplay/Header/CategoryName"));
        PlayAll("Canvas/ThemeReplay", replay, _ => true);
        var replayPopup = _game.Component<DynamicThemeRewardPopup>("Canvas/ThemeReplay/RewardPopup");
        // Coins, not XP: a replay never moves the ranking.
        Assert.InRange(replayPopup.PaidAmount, 20, 40);
        Assert.Equal($"+{replayPopup.PaidAmount}", _game.Host.ReadText("Canvas/ThemeReplay/RewardPopup/Window/ContainerRight/RewardAmount"));
        // Score is fractional, so it is compared to three decimals rather than exactly.
        Assert.Equal(score, Player().Score, 3);

        // "Jogar de novo" plays the same past theme again in place, from its first question.
        Assert.Equal("Jogar de novo", _game.Host.ReadText("Canvas/ThemeReplay/RewardPopup/Window/ReplayButton/Label"));
        _game.Press("Canvas/ThemeReplay/RewardPopup/Window/ReplayButton");
        _game.RunFrames(2);
        Assert.False(_game.Get("Canvas/ThemeReplay/RewardPopup").ActiveSelf);
        // The same screen component serves both rounds, so its counters must return to zero or the
        // second round would start with the first one's results.
        Assert.Equal((0, 0), (replay.NumAnswered, replay.NumCorrectAnswers));
        PlayAll("Canvas/ThemeReplay", replay, _ => true);
        Assert.True(_game.Get("Canvas/ThemeReplay/RewardPopup").ActiveSelf);

        // Back on the list, the pinned theme comes first.
        Assert.Equal("Voltar aos temas", _game.Host.ReadText("Canvas/ThemeReplay/RewardPopup/Window/NavigationButton/Label"));
        _game.Press("Canvas/ThemeReplay/RewardPopup/Window/NavigationButton");
        _game.RunUntilScene(SceneNames.Themes);
        // The list is built again with the scene. Only its first item is checked, so only that one
        // has to be ready.
        ThemeTestKit.RunUntilReal(_game, () => _game.Find($"{list}/Item_0/Container")?.ActiveSelf == true, "list again");
        Assert.Equal("Dia das Crianças", _game.Host.ReadText($"{list}/Item_0/Container/Name"));

        // Cuts the recorded events down to name and parameter pairs; tuples compare by value, so
        // Contains can look for one directly.
        var events = Marlivo.Infrastructure.FireBase.JsonLinesAnalytics.ReadAll(_game.AnalyticsPath).Select(e => (e.GetProperty("name").GetString(), e.GetProperty("parameter").GetString())).ToList();
        Assert.Contains(("DynamicTheme", "Dynamic game"), events);
    }

    /// <summary>
    /// Carnaval is played in full with right answers, so the plain container comes from the theme
    /// paying nothing here and not from a lost game.
    /// </summary>
    [Fact]
    public void APastThemeReplayWithoutAPrize_TellsANewPlayerWhatIsTrue_NotThatThePrizeWasGiven()
    {
        _game.BootToHome();
        _game.Load(SceneNames.Themes);
        const string list = "Canvas/Themes/PastThemes/Viewport/Content";
        ThemeTestKit.RunUntilReal(_game, () => _game.Find($"{list}/Item_0/Container")?.ActiveSelf == true, "past themes ready");
        Assert.Equal("Carnaval", _game.Host.ReadText($"{list}/Item_0/Container/Name"));

        _game.RunUntilSettled();
        _game.Press($"{list}/Item_0/Container/PlayButton");
        _game.RunFrames(2);
        PlayAll("Canvas/ThemeReplay", _game.Component<DynamicThemePopupQuestionGameScreen>("Canvas/ThemeReplay"), _ => true);
        const string told = "Canvas/ThemeReplay/RewardPopup/Window/ContainerDefault";
        Assert.True(_game.Get(told).ActiveSelf);
        Assert.Equal(ThemeGameSceneBuilder.PastThemeNoPrize, _game.Host.ReadText(told + "/Caption"));
        // "Entregue" means handed over. This check stays useful if the constant's wording is
        // edited, since the line above would follow the new text.
        Assert.DoesNotContain("entregue", _game.Host.ReadText(told + "/Caption"));
    }

    [Fact]
    public void PinningASecondTheme_KeepsTheFirstPinned_AndUnpinningOneKeepsTheOther()
    {
        _game.BootToHome();
        _game.Load(SceneNames.Themes);
        const string list = "Canvas/Themes/PastThemes/Viewport/Content";
        ThemeTestKit.RunUntilReal(_game, () => Enumerable.Range(0, 3).All(i => _game.Find($"{list}/Item_{i}/Container")?.ActiveSelf == true), "past themes ready");
        // The components are taken once, before any pin. The items keep their places while the
        // scene stays open, so the paths pressed below still lead to the same themes.
        var items = Enumerable.Range(0, 3).Select(i => _game.Component<DynamicThemeChoiceItem>($"{list}/Item_{i}")).ToList();
        // Carries the list out of the callback through a local, which works only if GetThemeFixed
        // calls back before it returns.
        List<string> Stored() { List<string> s = []; new PreferenceService(_game.Runtime.Settings).GetThemeFixed(f => s = f.Themes); return s; }

        _game.RunUntilSettled();
        _game.Press($"{list}/Item_2/Container/PinButton");
        _game.Press($"{list}/Item_0/Container/PinButton");
        // Pins are stored in the order they were made, so Item_2 comes before Item_0 although it
        // stands lower in the list.
        Assert.Equal([items[2].Theme!.Code, items[0].Theme!.Code], Stored());
        Assert.True(items[0].IsPinned && items[2].IsPinned);

        // A second press on the same button takes the pin off.
        _game.Press($"{list}/Item_2/Container/PinButton");
        Assert.Equal([items[0].Theme!.Code], Stored());
        Assert.False(items[2].IsPinned);
    }

    /// <summary>
    /// Gives a popup ready for SetTrophy without playing a game. The catalogue is published empty
    /// before the scene loads, so no seeded theme is in play, and the reward is set on the theme
    /// before the popup receives it.
    /// </summary>
    private DynamicThemeRewardPopup ThemeGamePopup(DynamicThemeReward reward)
    {
        _game.BootToHome();
        ThemeTestKit.PublishCatalogue(_game);
        _game.Load(SceneNames.ThemeGame);
        _game.RunFrames(2);
        var popup = _game.Component<DynamicThemeRewardPopup>("Canvas/ThemeGame/RewardPopup");
        var theme = ThemeTestKit.Theme("Prêmio");
        theme.Reward = reward;
        popup.SetDynamicThemeEntity(theme);
        return popup;
    }

    /// <summary>
    /// For the helpers the row's units and coins differ: of 25 units, 2 + 8 reaches the limit of 10
    /// and the remaining 17 are worth 100 coins apiece, hence 1700. Money has the same figure in
    /// both columns, and XP leaves the coins alone.
    /// </summary>
    [Theory]
    [InlineData(ChallengeReward.Money, "+25", 25, 25)]
    [InlineData(ChallengeReward.XP, "+25 XP", 25, 0)]
    // A new player holds 2 of each: 8 fit under the limit of 10, the other 17 are paid as coins.
    [InlineData(ChallengeReward.Timer, "x8 +1700 moedas", 8, 1700)]
    [InlineData(ChallengeReward.Skip, "x8 +1700 moedas", 8, 1700)]
    [InlineData(ChallengeReward.Bomb, "x8 +1700 moedas", 8, 1700)]
    public void AGoldResult_PaysTheRewardOnce_AndShowsItsAmount(ChallengeReward type, string text, int gainedUnits, int gainedCoins)
    {
        // A start of 20 and an end of 5 are expected to pay 25, the figure the rows are built on.
        var popup = ThemeGamePopup(new DynamicThemeReward { RewardType = type, RewardStartAmount = 20, RewardEndAmount = 5 });
        var before = Player();
        popup.SetTrophy(isWinner: true, showReward: true);
        var after = Player();

        Assert.Equal(text, _game.Host.ReadText("Canvas/ThemeGame/RewardPopup/Window/ContainerRight/RewardAmount"));
        Assert.True(_game.Get($"Canvas/ThemeGame/RewardPopup/Window/ContainerRight/Reward{type}").ActiveSelf);
        // Exactly one reward picture may be active; together with the line above, it is the one
        // for this type.
        Assert.Single(popup.Rewards, r => r.Object!.ActiveSelf);
        // Reads the figure this reward should raise; the last arm serves Bomb. The coin check
        // below runs for all types, so an unexpected extra payment also fails.
        var gained = type switch
        {
            ChallengeReward.Money => after.Money - before.Money,
            ChallengeReward.XP => (int)Math.Round(after.Score - before.Score),
            ChallengeReward.Timer => after.PlusTimerAmount - before.PlusTimerAmount,
            ChallengeReward.Skip => after.SkipAmount - before.SkipAmount,
            _ => after.BombAmout - before.BombAmout,
        };
        Assert.Equal(gainedUnits, gained);
        Assert.Equal(before.Money + gainedCoins, after.Money);
    }

    /// <summary>
    /// A payment needs both a win and permission to show the reward; each row leaves one of them
    /// out. The win still gets confetti and the plain container, while the loss gets rain and the
    /// wrong-answer one.
    /// </summary>
    [Theory]
    [InlineData(true, false, "ContainerDefault")]
    [InlineData(false, true, "ContainerWrong")]
    public void AResultWithoutAReward_PaysNothing(bool winner, bool showReward, string shown)
    {
        var popup = ThemeGamePopup(new DynamicThemeReward { RewardType = ChallengeReward.Money, RewardStartAmount = 30 });
        var coins = Player().Money;
        popup.SetTrophy(winner, showReward);
        Assert.Equal(coins, Player().Money);
        Assert.Equal(0, popup.PaidAmount);
        foreach (var name in new[] { "ContainerRight", "ContainerDefault", "ContainerWrong" })
            Assert.Equal(name == shown, _game.Get("Canvas/ThemeGame/RewardPopup/Window/" + name).ActiveSelf);
        Assert.Equal(!winner, popup.RainParticles!.IsPlaying);
        Assert.Equal(winner, popup.ConfettiParticles!.IsPlaying);
    }

    /// <summary>
    /// Only the second row pays: gold, in coins, on a theme that never disables its reward. Each
    /// other row changes one thing, the disable rule, the trophy or the reward kind, and must leave
    /// coins and score as they were.
    /// </summary>
    [Theory]
    [InlineData(DynamicThemeRewardDisable.OutsideOfMainAd, TrophyType.Gold, "ContainerDefault")]
    [InlineData(DynamicThemeRewardDisable.Never, TrophyType.Gold, "ContainerRight")]
    [InlineData(DynamicThemeRewardDisable.Never, TrophyType.Silver, "ContainerWrong")]
    [InlineData(DynamicThemeRewardDisable.Never, TrophyType.Gold, "ContainerDefault", ChallengeReward.XP)]
    public void AReplay_PaysOnlyWhenTheThemeAllowsIt_AndOnlyForGold_AndNeverXp(DynamicThemeRewardDisable disableWhen, TrophyType trophy, string shown,
        ChallengeReward kind = ChallengeReward.Money)
    {
        _game.BootToHome();
        _game.Load(SceneNames.Themes);
        _game.RunFrames(2);
        // The replay screen is inactive until it is opened, so the search has to include inactive
        // objects.
        var replay = _game.Runtime.FindComponent<DynamicThemePopupQuestionGameScreen>(includeInactive: true)!;
        var theme = ThemeTestKit.Theme("Reprise");
        theme.Reward = new DynamicThemeReward { RewardType = kind, RewardStartAmount = 25, DisableWhen = disableWhen };
        replay.SetDynamicThemeEntity(theme, null);
        replay.Open();
        _game.RunFrames(2);
        var (coins, score) = (Player().Money, Player().Score);
        // Goes straight to the result for this trophy, with no questions answered. The balance is
        // read just before, so only this step can change it.
        replay.RedirectToScene(trophy);
        Assert.True(_game.Get("Canvas/ThemeReplay/RewardPopup/Window/" + shown).ActiveSelf);
        Assert.Equal(shown == "ContainerRight" ? coins + 25 : coins, Player().Money);
        Assert.Equal(score, Player().Score, 3);
    }

    /// <summary>
    /// Opacity becomes the last hex pair: 0.5 × 255 = 127.5 rounds to 128, hex 80, and 0.25 × 255 =
    /// 63.75 rounds to 64, hex 40. The second row keeps the base #102030 and takes only the
    /// opacity; the third keeps both the base colour and its full opacity, FF.
    /// </summary>
    [Theory]
    [InlineData("#3A495F", 0.5f, "#3A495F80")]
    [InlineData("", 0.25f, "#10203040")]
    [InlineData("não é cor", 0.5f, "#102030FF")]
    public void TheAnswerArea_TakesTheThemeColourAndOpacity_AndAnUnreadableColourChangesNothing(string colour, float alpha, string expected)
    {
        _game.BootToHome();
        var theme = ThemeTestKit.Theme("Cores");
        theme.Question.AnswerBackgroundColor = colour;
        theme.Question.AnswerBackgroundAlpha = alpha;
        theme.Question.PowerupTextColor = "#00FF00";
        ThemeTestKit.PublishCatalogue(_game, theme);
        _game.Load(SceneNames.ThemeGame);
        _game.RunFrames(2);
        var screen = _game.Component<DynamicThemeGameScreen>("Canvas/ThemeGame");
        // Makes sure the published theme is the one on screen, since the colours below mean
        // nothing for another.
        Assert.Equal("Cores", screen.Theme?.Name);
        // Loading may already have coloured the area, so a known base is set and the colouring is
        // run again by hand.
        screen.AwnserBackground!.Color = Color32.FromHex("#102030");
        screen.SetAwnserUI();
        Assert.Equal(Color32.FromHex(expected), screen.AwnserBackground.Color);
        Assert.All(screen.PowerupTexts, l => Assert.Equal(Color32.FromHex("#00FF00"), l.Color));
        // Assert.All passes on an empty array, so the count is what proves that there were texts
        // to check.
        Assert.Equal(3, screen.PowerupTexts.Length);
    }

    [Fact]
    public void ACrownLeftFromTheWheel_NeitherEndsAThemedGameAtItsFirstRightAnswer_NorIsUsedUpByIt()
    {
        _game.BootToHome();
        // Set before the scene loads, so the crown is there from the game's very start.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.TrophyCategory, "historia");
        _game.Load(SceneNames.ThemeGame);
        _game.RunFrames(2);
        var screen = _game.Component<DynamicThemeGameScreen>("Canvas/ThemeGame");
        var question = (SingleChoiceQuestion)screen.UsedQuestions[^1];
        var right = Enumerable.Range(0, 4).First(i => _game.Host.ReadText($"Canvas/ThemeGame/Answers/Answer{i}/Text") == question.Answers[0]);

        _game.RunUntilSettled();
        _game.Press($"Canvas/ThemeGame/Answers/Answer{right}");
        _game.RunSeconds(2.2);

        // A second used question shows that the game went on after the right answer instead of
        // ending with a trophy.
        Assert.Equal(2, screen.UsedQuestions.Count);
        Assert.False(_game.Get("Canvas/ThemeGame/RewardPopup").ActiveSelf);
        Assert.Equal("historia", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.TrophyCategory, ""));
    }

    [Fact]
    public void AThemeWhoseIconFails_NeverOpensItsPopup_AndItsPastItemKeepsLoading()
    {
        // No routes are added, so the server answers 404 to any path while still counting the
        // requests.
        using var server = new PictureServer();
        var current = ThemeTestKit.Theme("Sem ícone");
        current.Popup.IconUrl = server.BaseUrl + "icon.png";
        var past = ThemeTestKit.Theme("Passado sem ícone", start: "01/01/2026", end: "31/01/2026");
        past.Popup.IconUrl = server.BaseUrl + "icon.png";
        // Published before the first scene, so the run's manager fetches this candidate.
        ThemeTestKit.PublishCatalogue(_game, current, past);
        _game.BootToHome();
        ThemeTestKit.RunUntilReal(_game, () => server.HitsOf("icon.png") >= 1, "icon asked");
        // The request has only been counted at this point. The extra second lets the failed answer
        // reach the game, so a closed popup is a result and not just an early look.
        _game.RunSeconds(1);
        Assert.False(_game.Get("Canvas/Home/DynamicThemePopup/Container").ActiveSelf);

        _game.Load(SceneNames.Themes);
        // Hits add up over the whole run and both themes use the same address, so the home popup
        // made the first request and the list item has to make another.
        ThemeTestKit.RunUntilReal(_game, () => server.HitsOf("icon.png") >= 2, "item icon asked");
        _game.RunSeconds(1);
        var item = _game.Component<DynamicThemeChoiceItem>("Canvas/Themes/PastThemes/Viewport/Content/Item_0");
        Assert.False(item.LoadingDone);
        Assert.True(_game.Get("Canvas/Themes/PastThemes/Viewport/Content/Item_0/Loading").ActiveSelf);
        Assert.False(_game.Get("Canvas/Themes/PastThemes/Viewport/Content/Item_0/Container").ActiveSelf);
    }

    [Fact]
    public void Home_ShowsTheRememberedBackgroundWithItsTint_AndADisableHidesTheTint()
    {
        _game.BootToHome();
        _game.Load(SceneNames.Themes);
        _game.RunFrames(2);
        _game.RunUntilSettled();
        _game.Press("Canvas/Themes/Backgrounds/Background3");
        // The cookie holds the picture's resource name, the same one the home sprite is checked
        // for below.
        Assert.Equal("themes/natal/background", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.ThemePicture, ""));
        Assert.True(_game.Get("Canvas/Themes/Backgrounds/Background3/Selected").ActiveSelf);
        Assert.False(_game.Get("Canvas/Themes/Backgrounds/Default/Selected").ActiveSelf);

        _game.Press("Canvas/Themes/Header/BackButton");
        _game.RunUntilScene("Home");
        _game.RunFrames(2);
        var picture = _game.Component<Marlivo.Engine.Widgets.Picture>("Canvas/Home/ThemePicture");
        Assert.True(picture.Enabled);
        Assert.Equal("themes/natal/background", picture.Sprite!.Name);
        var tint = _game.Component<Marlivo.Engine.Widgets.Picture>("Canvas/Home/ThemeBackground");
        Assert.True(tint.Enabled);
        Assert.Equal(Color32.FromHex("#3B0A1266"), tint.Color);
        var events = Marlivo.Infrastructure.FireBase.JsonLinesAnalytics.ReadAll(_game.AnalyticsPath).Select(e => (e.GetProperty("name").GetString(), e.GetProperty("parameter").GetString())).ToList();
        Assert.Contains(("Theme", "Natal"), events);

        // The picker's no-theme event hides the tint.
        GameEvents.Of(_game.Runtime).OnThemeNone.Raise();
        Assert.False(tint.Enabled);

        // "Padrão" forgets the choice: the next home keeps its own look.
        _game.Load(SceneNames.Themes);
        _game.RunFrames(2);
        _game.RunUntilSettled();
        _game.Press("Canvas/Themes/Backgrounds/Default");
        // The fallback "x" would come back if the cookie were missing, so this shows that the
        // press left a stored value.
        Assert.Equal("", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.ThemePicture, "x"));
        _game.Load("Home");
        _game.RunFrames(2);
        Assert.False(_game.Component<Marlivo.Engine.Widgets.Picture>("Canvas/Home/ThemePicture").Enabled);
    }
}
