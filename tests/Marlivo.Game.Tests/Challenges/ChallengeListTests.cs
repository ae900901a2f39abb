/*
 * Checks which challenges the list offers for the game's date, when their play buttons lock, and
 * what is handed to the game screen when one is started. A test publishes or removes the
 * catalogue, opens the list through ChallengeHost, and reads texts and buttons from the scene by
 * item index, which follows the catalogue's order. The game clock stands at ten on a Tuesday, and
 * deadlines are set on either side of that moment. The order matters: a catalogue written after
 * the list has opened adds items instead of replacing them.
 */
namespace Marlivo.Game.Tests.Challenges;

public sealed class ChallengeListTests : IDisposable
{
    // A Tuesday.
    private static readonly DateTime Tuesday10 = new(2026, 12, 22, 10, 0, 0);
    private readonly ChallengeHost _host = new(Tuesday10);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The Monday set carries values that would stand out if it leaked into a Tuesday list. The
    /// Tuesday set uses each reward number from 0 to 4 once and leaves out the category in two
    /// ways, as an empty text and as a missing field. Only Tuesday's deadline can be varied.
    /// </summary>
    private static string Catalogue(string tuesdayDeadline = "23:59:59") => $$"""
        [ { "Name": "segunda", "DurationTime": "23:59:59", "DayOfWeek": 1,
            "ChallangesOfDay": [ { "CategoryId": "historia", "QuestionCount": 9, "Reward": 0, "RewardAmount": 999 } ] },
          { "Name": "terça", "DurationTime": "{{tuesdayDeadline}}", "DayOfWeek": 2,
            "ChallangesOfDay": [
              { "CategoryId": "historia", "QuestionCount": 5, "Reward": 0, "RewardAmount": 50 },
              { "CategoryId": "ciencias", "QuestionCount": 6, "Reward": 1, "RewardAmount": 1 },
              { "CategoryId": "", "QuestionCount": 7, "Reward": 2, "RewardAmount": 2 },
              { "QuestionCount": 8, "Reward": 3, "RewardAmount": 3 },
              { "CategoryId": "brasil", "QuestionCount": 10, "Reward": 4, "RewardAmount": 30 } ] } ]
        """;

    private string Text(int item, string child) => _host.Game.Host.ReadText($"{_host.Item(item)}/{child}");

    [Fact]
    public void OnATuesday_OnlyTheTuesdaySetIsListed_WithItsTexts_AndTheCountdownToItsDeadline()
    {
        _host.SetCatalogue(Catalogue());
        var module = _host.OpenList();

        Assert.Equal(5, module.Items.Count);
        Assert.Equal(["5 Perguntas", "6 Perguntas", "7 Perguntas", "8 Perguntas", "10 Perguntas"], Enumerable.Range(0, 5).Select(i => Text(i, "QuestionCount")));
        // The reward number picks the form: 0 gives "+50", 1 to 3 give a count such as "x2", and 4
        // gives "+30 XP".
        Assert.Equal(["+50", "x1", "x2", "x3", "+30 XP"], Enumerable.Range(0, 5).Select(i => Text(i, "RewardAmount")));
        // Items 2 and 3, with the empty and the missing category, must read the same.
        Assert.Equal(["História", "Ciências", "Categoria aleatória", "Categoria aleatória", "Brasil"], Enumerable.Range(0, 5).Select(i => Text(i, "Category")));
        // From 10:00:00 to the deadline at 23:59:59 leaves 13:59:59.
        Assert.Equal("13:59:59", _host.Game.Host.ReadText("Canvas/Challenge/Banner/Countdown/Timer"));
        Assert.Equal("Terça-feira", _host.Game.Host.ReadText("Canvas/Challenge/Banner/Day"));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(_host.Playable(i)));
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(_host.Done(i)));
    }

    /// <summary>
    /// The deadline lies an hour before the game's time when the list opens. The items are still
    /// built, so the player sees what was missed.
    /// </summary>
    [Fact]
    public void PastTheDeadline_TheChallengesStayListedButLocked_AndTheHandOverCookiesAreCleared()
    {
        _host.SetCatalogue(Catalogue("09:00:00"));
        // Filled in beforehand as if left by an earlier challenge, since otherwise the checks for
        // cleared cookies would pass without anything being cleared.
        ApplicationCookieService.Set(_host.Game.Runtime.Settings, ApplicationCookieType.Challange, "historia");
        ApplicationCookieService.Set(_host.Game.Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, 5);
        ApplicationCookieService.Set(_host.Game.Runtime.Settings, ApplicationCookieType.ChallangeRerwardType, 0);
        var module = _host.OpenList();

        Assert.Equal(5, module.Items.Count);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(_host.Playable(i)));
        Assert.False(module.TimeAvalible);
        Assert.Equal("", ApplicationCookieService.Get(_host.Game.Runtime.Settings, ApplicationCookieType.Challange, ""));
        Assert.Equal(-1, ApplicationCookieService.Get(_host.Game.Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, -1));
        // The default of -1 cannot be mistaken for the stored 0, which is itself a valid reward
        // number.
        Assert.Equal(-1, ApplicationCookieService.Get(_host.Game.Runtime.Settings, ApplicationCookieType.ChallangeRerwardType, -1));
    }

    [Fact]
    public void TheDeadlinePassingWhileTheListIsOpen_LocksTheButtons()
    {
        _host.SetCatalogue(Catalogue("10:00:02"));
        _host.OpenList();
        Assert.True(_host.Playable(0));

        // One second past the deadline of 10:00:02. The list is not reopened, so the open screen
        // has to notice the time by itself within a single frame.
        _host.Now = Tuesday10.AddSeconds(3);
        _host.Game.RunFrames(1);
        Assert.False(_host.Playable(0));
    }

    /// <summary>
    /// The three texts have an hour out of range, no seconds, and no time at all. Each must fall
    /// back to 23:59:59, hence the same countdown of 13:59:59. Had "10:00" been accepted as ten
    /// o'clock, the deadline would be reached already and the button locked.
    /// </summary>
    [Theory]
    [InlineData("24:00:00")]
    [InlineData("10:00")]
    [InlineData("dez horas")]
    public void AMalformedDeadline_IsLogged_AndKeepsTheChallengesOpenUntilTheEndOfTheDay(string deadline)
    {
        _host.SetCatalogue(Catalogue(deadline));
        var warnings = new List<string>();
        // Has to be in place before the list opens, because the deadline is read while the list
        // loads. The using ends the capture with the test.
        using var capture = Log.Capture((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); });
        _host.OpenList();

        Assert.True(_host.Playable(0));
        Assert.Equal("13:59:59", _host.Game.Host.ReadText("Canvas/Challenge/Banner/Countdown/Timer"));
        // The warning must quote the faulty text, so that whoever maintains the catalogue can find
        // the entry.
        Assert.Contains(warnings, w => w.Contains(deadline));
    }

    [Fact]
    public void EachNewAnswerOfTheCatalogue_AppendsItsSetsToTheList()
    {
        _host.SetCatalogue(Catalogue());
        var module = _host.OpenList();
        // Only the first Tuesday challenge has the amount 50, so one value changes while the
        // number of items per answer stays five.
        _host.SetCatalogue(Catalogue().Replace("\"RewardAmount\": 50", "\"RewardAmount\": 60"));
        _host.Game.RunFrames(2);

        Assert.Equal(10, module.Items.Count);
        // The second answer starts at index 5, behind the five items of the first, and its first
        // item carries the new amount.
        Assert.Equal("+60", Text(5, "RewardAmount"));
    }

    [Fact]
    public void WithoutACloudCatalogue_TheBuiltInSetOfTheDayIsListed()
    {
        _host.RemoveCatalogue();
        var module = _host.OpenList();

        // The expected number comes from the shipped settings themselves, so editing them does not
        // break the test as long as they hold exactly one Tuesday set.
        var builtIn = GameConfigurationLoader.Load<Marlivo.Core.ChallangeSettings>(_host.Game.Runtime, "ChallangeSettings")!;
        var tuesday = Assert.Single(builtIn.ChallangeEntities, e => e.DayOfWeek == Core.Entities.ChallengeOfWeekType.Tuesday);
        Assert.Equal(tuesday.ChallangesOfDay.Count, module.Items.Count);
        Assert.False(_host.Game.Get("Canvas/Challenge/List/Empty").ActiveInHierarchy);
    }

    /// <summary>
    /// A catalogue that exists but has nothing for today leaves the list empty with its notice; it
    /// does not bring in the built-in set, as a missing catalogue does.
    /// </summary>
    [Fact]
    public void ADayWithoutChallenges_SaysSo()
    {
        _host.SetCatalogue("""[ { "Name": "só segunda", "DurationTime": "23:59:59", "DayOfWeek": 1, "ChallangesOfDay": [ { "QuestionCount": 3 } ] } ]""");
        var module = _host.OpenList();

        Assert.Empty(module.Items);
        Assert.True(_host.Game.Get("Canvas/Challenge/List/Empty").ActiveInHierarchy);
    }

    [Fact]
    public void AChallengeWithoutCategory_StartsInARandomConfiguredCategory_WithItsHandOverCookies()
    {
        _host.SetCatalogue(Catalogue());
        _host.OpenList();
        // Item 2 is the challenge with the empty category, 7 questions, reward number 2 and amount
        // 2.
        _host.Play(2);

        var category = ApplicationCookieService.Get(_host.Game.Runtime.Settings, ApplicationCookieType.Challange, "");
        var config = GameConfigurationLoader.LoadGameConfiguration(_host.Game.Runtime, "GameConfiguration")!;
        // The pick is random, so the test can only require that it is one of the configured
        // categories.
        Assert.Contains(category, config.Categories.Select(c => c.Id));
        // In order: Tuesday as day 2, 7 questions, an amount of 2 and reward number 2.
        Assert.Equal((2, 7, 2, 2), (ApplicationCookieService.Get(_host.Game.Runtime.Settings, ApplicationCookieType.ChallangeDayOfWeek, -1),
            ApplicationCookieService.Get(_host.Game.Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, -1),
            ApplicationCookieService.Get(_host.Game.Runtime.Settings, ApplicationCookieType.ChallangeRerwardAmount, -1),
            ApplicationCookieService.Get(_host.Game.Runtime.Settings, ApplicationCookieType.ChallangeRerwardType, -1)));
        // The header must name the category that was drawn, which ties the cookie to what the game
        // screen really uses.
        Assert.Equal(config.FindCategory(category)!.Name, _host.Game.Host.ReadText("Canvas/ChallengeGame/Header/CategoryName"));
    }
}
