/*
 * Checks how configuration assets are looked up and what the shipped content holds, together with
 * small rules that depend on configuration: question texts, the rating prompt, the single manager
 * and shortened editor texts. xUnit builds a new instance for each case, and the constructor
 * registers the game content on that instance's host before the test body runs. Lookups go through
 * GameConfigurationLoader with that host's runtime, so a test can add an asset of its own before
 * loading it.
 */
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>Named like an asset that another part registers: the loader looks it up by this simple name.</summary>
public sealed class TrophySettings
{
    /// <summary>
    /// Holds a value the test picks, to recognise that the loaded object came from its own
    /// registration.
    /// </summary>
    public int Marker { get; set; }
}

public sealed class ConfigurationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ConfigurationTests() => GameContent.Register(_host.Runtime.Resources);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Load_ByTypeName_ByName_AndOfTheWrongType()
    {
        // Registered under the simple type name, which Load uses when it is given no name. Getting
        // 42 back shows that this factory was used.
        _host.Runtime.Resources.Register("TrophySettings", () => new TrophySettings { Marker = 42 });
        Assert.Equal(42, GameConfigurationLoader.Load<TrophySettings>(_host.Runtime)!.Marker);
        // An unknown name gives null, but a known name holding another type throws. Callers
        // therefore have to handle null for a missing asset, while a mix-up of types surfaces at
        // once.
        Assert.Null(GameConfigurationLoader.Load<TrophySettings>(_host.Runtime, "Nothing"));
        Assert.Throws<InvalidCastException>(() => GameConfigurationLoader.Load<TrophySettings>(_host.Runtime, "RoundSettings"));
        // Unlike Load, LoadGameConfiguration answers the same mix-up of types with null instead of
        // an exception.
        Assert.Null(GameConfigurationLoader.LoadGameConfiguration(_host.Runtime, "RoundSettings"));

        var rounds = GameConfigurationLoader.Load<RoundSettings>(_host.Runtime)!;
        Assert.Equal((2, 4, 8), (rounds.MaxRound, rounds.MaxCurrentRoundTrophy, rounds.MaxRoundTrophy));
        Assert.Equal("marlivo.db", GameConfigurationLoader.Load<SqliteSettings>(_host.Runtime)!.DataBaseName);
        // This 4 is the count at which the rating prompt appears; the rows of the rating test
        // below depend on it.
        Assert.Equal(4, GameConfigurationLoader.Load<ApplicationSettings>(_host.Runtime)!.AfterEeachMatch);
        Assert.Equal("00:00:10", GameConfigurationLoader.Load<AdsIapSettings>(_host.Runtime)!.delayBetweenAds);
    }

    [Fact]
    public void ShippedContent_HasTheTenCategories_AndAQuestionPackThatReferencesThem()
    {
        var config = GameConfigurationLoader.LoadGameConfiguration(_host.Runtime, "GameConfiguration")!;
        // The comparison includes the order, so moving a category in the content fails here, and
        // so would the colour check on Categories[0] below.
        Assert.Equal(["historia", "geografia", "ciencias", "esportes", "artes", "musica", "cinema", "tecnologia", "natureza", "brasil"],
            config.Categories.Select(c => c.Id));
        Assert.Equal("Ciências", config.FindCategory("ciencias")!.Name);
        Assert.Equal(new Engine.Drawing.Color32(0xE5, 0xA3, 0x3B), config.Categories[0].HeaderColor);
        // In the order of Shape: 5 questions, a time limit of 20, 10 points per question, silver
        // from 3 right answers and gold from 5. The three modules share these numbers, and the
        // end-to-end game relies on them for its 40 points and silver trophy.
        Assert.Equal((5, 20, 10, 3, 5), Shape(config.RirovModuleSettings));
        Assert.Equal((5, 20, 10, 3, 5), Shape(config.ClassicModuleSettings));
        Assert.Equal((5, 20, 10, 3, 5), Shape(config.ToweDefenseModuleSettings));

        var pack = GameConfigurationLoader.Load<QuestionPack>(_host.Runtime, "QuestionPack")!;
        Assert.NotEmpty(pack.Questions);
        // The pack registered by name must hold the same questions in the same order as the packs
        // joined from the configuration, so the two ways of reaching them cannot drift apart.
        Assert.Equal(QuestionPackLoader.LoadAllQuestions(config), pack.Questions);
        // The single-choice questions have four answers; true/false and multiple-choice ones have their own shape checks.
        Assert.All(pack.Questions.OfType<SingleChoiceQuestion>(), q =>
        {
            Assert.Equal(4, q.Answers.Count);
            // The inner Single demands exactly one category and returns it; Contains then demands
            // that it is one of the configuration's own.
            Assert.Contains(Assert.Single(q.Categories), config.Categories);
        });
    }

    /// <summary>
    /// Flattens the settings into a tuple so that five values are compared in one assertion; the
    /// order here fixes the meaning of the expected numbers.
    /// </summary>
    private static (int, int, int, int, int) Shape(ModuleSettings s)
        => (s.NumberOfQuestions, s.TimeLimit, s.QuestionScore, s.NumberQuestionsNeededForSilverTrophy, s.NumberQuestionsNeededForGoldTrophy);

    [Fact]
    public void LoadAllQuestions_KeepsPackOrderThenQuestionOrder()
    {
        SingleChoiceQuestion Q(string text) => new() { Question = text };
        var (q1, q2, q3) = (Q("q1"), Q("q2"), Q("q3"));
        var config = new GameConfiguration
        {
            PreloadedQuestionPacks = new QuestionPackSet
            {
                Packs = [new QuestionPack { Name = "A", Questions = [q1, q2] }, new QuestionPack { Name = "B", Questions = [q3] }],
            },
        };
        Assert.Equal([q1, q2, q3], QuestionPackLoader.LoadAllQuestions(config));
        // A configuration without question packs gives an empty list rather than an error.
        Assert.Empty(QuestionPackLoader.LoadAllQuestions(new GameConfiguration()));
        // Joining the packs leaves the first pack's own list starting with the same question
        // object.
        Assert.Same(q1, config.PreloadedQuestionPacks.Packs[0].Questions[0]);
    }

    [Fact]
    public void QuestionText_IsTheQuestionFollowedByTheIdsOfItsPresentCategories()
    {
        var a = new Category { Id = "a" };
        var b = new Category { Id = "b" };
        Assert.Equal("Q-a-b", new SingleChoiceQuestion { Question = "Q", Categories = [a, b] }.ToString());
        // A null entry is skipped together with its dash: the result is "Q-b", not "Q--b".
        Assert.Equal("Q-b", new SingleChoiceQuestion { Question = "Q", Categories = [null!, b] }.ToString());
        // Without categories the result is empty; the question's own text is left out too.
        Assert.Equal("", new SingleChoiceQuestion { Question = "Q" }.ToString());
    }

    /// <summary>
    /// The prompt is due at count 4 while the disable cookie is 0. A game raises the count by one
    /// up to 4, so 3 becomes 4 and 4 stays 4. Disabling silences the prompt but does not stop the
    /// counting: 2 still becomes 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 1)]
    [InlineData(3, 0, false, 4)]
    [InlineData(4, 0, true, 4)]
    [InlineData(4, 1, false, 4)]
    [InlineData(2, 1, false, 3)]
    public void RatingPrompt_ShowsAtTheConfiguredCount_UntilAnswered(int count, int disabled, bool shows, int countAfterAGame)
    {
        var manager = _host.Runtime.CreateRoot("Manager").AddComponent<MarlivoManager>();
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.RatingPopupCount, count);
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.RatingDisable, disabled);

        // Asked before SetRatingPopup, which raises the count: in the row starting at 3, the
        // opposite order would ask at 4 and get the prompt.
        Assert.Equal(shows, manager.ShowRatingPopup());
        manager.SetRatingPopup();
        Assert.Equal(countAfterAGame, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.RatingPopupCount, 0));
    }

    [Fact]
    public void SecondManager_InALaterScene_DestroysItself()
    {
        var runtime = _host.Runtime;
        runtime.RegisterScene("First", rt => rt.CreateRoot("Manager").AddComponent<MarlivoManager>());
        runtime.RegisterScene("Second", rt => rt.CreateRoot("Manager").AddComponent<MarlivoManager>());
        runtime.LoadSceneNow("First");
        // Kept to compare by identity later: the same object must still be the instance after the
        // second scene has loaded.
        var first = MarlivoManager.Instance!;
        Assert.NotNull(first.RoundSettings);
        Assert.NotNull(first.adsSettings);
        Assert.NotEmpty(first.GameBalances!);

        runtime.LoadSceneNow("Second");
        // Runs a frame before the roots are counted, so that the second manager's removal has been
        // carried out.
        _host.RunFrame();

        Assert.Same(first, MarlivoManager.Instance);
        Assert.Single(runtime.Roots, r => r.Name == "Manager");
    }

    /// <summary>
    /// The limit applies to the text kept, not to the result: "abcdef" cut at 3 gives "abc..." with
    /// six characters. A text exactly as long as the limit gets no dots.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 3, "abc...")]
    [InlineData("abc", 3, "abc")]
    [InlineData("", 0, "")]
    public void EditorFriendlyText_CutsLongTexts(string text, int max, string expected)
        => Assert.Equal(expected, EditorUtils.GetEditorFriendlyText(text, max));
}
