/*
 * Checks the screens a player passes before a game: the category lists, the mode screen with its
 * stored toggles, and the category overview. Each test prepares settings, matches or configuration
 * first, then loads the scene by name and runs two frames so the screen can build itself. Results
 * are read from the widgets and also from the stored cookies, settings, scores and matches, since
 * the next scene depends on those.
 */
namespace Marlivo.Game.Tests.Gameplay;

public sealed class SelectionScreenTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public SelectionScreenTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    // The spinner screen's pick comes from the wheel: see the spinner tests.
    [Theory]
    [InlineData("ChoiceCategorySelection", "ChoiceGame")]
    public void PickingACategory_HandsItToTheGameSceneOfItsMode(string selection, string game)
    {
        _game.Load(selection);
        _game.RunFrames(2);

        _game.RunUntilSettled();
        _game.Press($"Canvas/{selection}/Categories/musica");
        _game.RunUntilScene(game);

        Assert.Equal("musica", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.Category, ""));
    }

    // A quit while the "2/2" popup showed leaves both rounds finished and the match open.
    [Theory]
    [InlineData("ChoiceCategorySelection", ModuleType.Classic)]
    [InlineData("CategorySelection", ModuleType.Rirov)]
    public void AMatchWithAllItsRoundsFinished_IsClosedBySelection_RatedOnce(string selection, ModuleType mode)
    {
        // Keeps the identity of the open match, so that exactly this one can be checked as closed
        // afterwards.
        var stuck = MatchPlay.PlayBothRounds(_game.Runtime, mode);
        var before = new UserService(_game.Runtime.Data()).GetUserInfo()!.Score;

        _game.Load(selection);
        _game.RunFrames(2);
        var after = new UserService(_game.Runtime.Data()).GetUserInfo()!.Score;
        // The second load is the actual test of "once": it meets the match already closed, so the
        // score must stay at the value after the first load.
        _game.Load(selection);
        _game.RunFrames(2);

        Assert.False(new MatchRepository(_game.Runtime).Get(stuck).Active);
        Assert.NotEqual(before, after);
        Assert.Equal(after, new UserService(_game.Runtime.Data()).GetUserInfo()!.Score);
        // The round count stands at 1 again, so play goes on in a new match and not in the closed
        // one.
        Assert.Equal(1, RoundService.Start(_game.Runtime.Data(), mode).CurrentRoundCount());
    }

    [Fact]
    public void TheModeScreen_SelectsTheStoredToggles_AndStoresNewChoices()
    {
        // The stored number is the position of the toggle: 2 selects the third of four.
        _game.Runtime.Settings.SetInt("question_type", 2);
        GameModeSelectionScreen.StoreTimeMode(_game.Runtime.Settings, TimeMode.Unlimited);
        _game.Load("GameModeSelection");
        _game.RunFrames(2);

        var questionTypes = _game.Component<ToggleButtonGroup>("Canvas/GameModeSelection/QuestionTypes");
        Assert.Equal(new[] { false, false, true, false }, questionTypes.Buttons.Select(b => b!.IsToggled));
        // On screen: normal, double time, none; "none" keeps its stored value 1.
        var timeModes = _game.Component<ToggleButtonGroup>("Canvas/GameModeSelection/TimeModes");
        Assert.Equal(new[] { false, false, true }, timeModes.Buttons.Select(b => b!.IsToggled));

        _game.RunUntilSettled();
        // Each press is checked against the settings at once, because the choice is stored by the
        // toggle itself and not by the play button.
        _game.Press("Canvas/GameModeSelection/TimeModes/Toggle1");
        Assert.Equal((int)TimeMode.Relaxed, _game.Runtime.Settings.GetInt("time_mode"));
        _game.Press("Canvas/GameModeSelection/TimeModes/Toggle0");
        Assert.Equal((int)TimeMode.Limited, _game.Runtime.Settings.GetInt("time_mode"));

        _game.Press("Canvas/GameModeSelection/PlayButton");
        _game.RunUntilScene("CategorySelection");
    }

    [Fact]
    public void TheCategoryList_ShowsEveryCategoryInOrder_WithNoCupAndNoScore()
    {
        // Registered before the load, and with names in a known order, so the list can be compared
        // item by item.
        var config = new GameConfiguration { Categories = [new() { Id = "a", Name = "A" }, new() { Id = "b", Name = "B" }, new() { Id = "c", Name = "C" }] };
        _game.Runtime.Resources.Register("GameConfiguration", () => config);
        _game.Load("GameModeSelection");
        _game.RunFrames(2);

        var items = _game.Component<CategoryInfoStatusModule>("Canvas/GameModeSelection/CategoryList").Items;
        Assert.Equal(new[] { "A", "B", "C" }, items.Select(i => i.NameText!.Text));
        Assert.All(items, i =>
        {
            // Without a score each item falls back to the first cup sprite, the text "0" and the
            // colour kept for that case.
            Assert.Same(i.CupSprites[0], i.CupImage!.Sprite);
            Assert.Equal("0", i.HighScoreText!.Text);
            Assert.Equal(i.NoHighScoreTextColor, i.HighScoreText.Color);
        });
    }
}
