using System.Security.Cryptography;
using System.Text;
using Marlivo.Infrastructure.Sqlite;
using Marlivo.Infrastructure.Sqlite.Repositories;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>
/// Which questions a player gets, game after game, on the real classic game: "sessenta" holds 60 questions on 60
/// topics at mixed difficulties, "pares" 10 questions on 5 topics.
/// </summary>
public sealed class QuestionMemoryTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<QuestionPack> _packs = new();

    public QuestionMemoryTests()
    {
        _game.BootToHome();
        var config = new GameConfiguration();
        var packs = _packs;
        foreach (var (id, count, topics) in new[] { ("sessenta", 60, 60), ("pares", 10, 5) })
        {
            var category = new Category { Id = id, Name = id };
            config.Categories.Add(category);
            var pack = new QuestionPack { Name = id };
            for (var i = 0; i < count; i++)
                pack.Questions.Add(new SingleChoiceQuestion
                {
                    Question = $"{id} {i}?", Answers = ["certa", "b", "c", "d"], Categories = [category],
                    Metadata = QuestionChecks.Levels[i % 3], Topic = $"tema {i % topics}", Fact = $"fato-{id}-{i}",
                });
            packs.Add(pack);
        }
        config.PreloadedQuestionPacks = new QuestionPackSet { Packs = packs };
        foreach (var s in new ModuleSettings[] { config.ClassicModuleSettings, config.RirovModuleSettings })
        {
            s.NumberOfQuestions = 5;
            s.TimeLimit = 20;
            s.NumberQuestionsNeededForSilverTrophy = 3;
            s.NumberQuestionsNeededForGoldTrophy = 5;
        }
        _game.UseConfiguration(config);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Plays one classic game of the category, answering right, and returns its questions in order.</summary>
    private List<string> PlayGame(string category)
    {
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, category);
        _game.Load("ChoiceGame");
        _game.RunFrames(2);
        var screen = _game.Component<GameScreen>("Canvas/ChoiceGame");
        var asked = new List<string>();
        for (var n = 0; n < 5; n++)
        {
            asked.Add(screen.UsedQuestions[^1].Question);
            screen.QuestionWidget!.Buttons[screen.QuestionWidget.CorrectAnswerIndex].PressByKey();
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }
        _game.ContinueFromSummary();
        _game.RunUntilScene("ChoiceCategorySelection");
        return asked;
    }

    [Fact]
    public void FiftyGamesInOneCategory_RepeatNoQuestionBeforeNinetyPercentOfItWasSeen()
    {
        // The player's side of the rule: a question comes back only once 54 of the 60 have been seen since the pool
        // last started over; then the pool starts over, without the questions already asked in that game.
        var cycle = new HashSet<string>();
        var cycles = 0;
        for (var g = 0; g < 50; g++)
        {
            var asked = PlayGame("sessenta");
            for (var n = 0; n < asked.Count; n++)
            {
                if (cycle.Count >= 54)
                {
                    cycle = asked.Take(n).ToHashSet();
                    cycles++;
                }
                Assert.True(cycle.Add(asked[n]), $"game {g + 1}: '{asked[n]}' came back after only {cycle.Count} of 60 questions");
            }
        }
        // 250 questions of a 60-question pool: the pool started over at least three times.
        Assert.True(cycles >= 3, $"{cycles} cycles");
    }

    [Fact]
    public void TheMemory_OutlivesARestartAndTheSettingsReset()
    {
        // 40 of 60 seen: a memory that was lost would bring one of them back almost surely.
        var before = Enumerable.Range(0, 8).SelectMany(_ => PlayGame("sessenta")).ToHashSet();

        SqliteContextService.CloseAllConnections(_game.Runtime);
        ApplicationCookieService.ResetProgress(_game.Runtime.Settings);
        _game.BootToHome();
        var after = PlayGame("sessenta");

        Assert.Empty(after.Intersect(before));
    }

    [Fact]
    public void AQuestionRewordedSinceItWasSeen_IsStillKnown_ByItsFact()
    {
        var before = Enumerable.Range(0, 8).SelectMany(_ => PlayGame("sessenta")).ToHashSet();
        foreach (var q in _packs[0].Questions) q.Question = "Reformulada: " + q.Question;

        var after = PlayGame("sessenta").Select(q => q["Reformulada: ".Length..]).ToList();

        Assert.Empty(after.Intersect(before));
    }

    [Fact]
    public void AMemoryThatOlderBuildsWroteByText_StillKeepsItsQuestionsOut()
    {
        // Before questions named their facts, a seen question was stored as a hash of its kind and text.
        var userId = new UserSessionService(_game.Runtime.Settings).UserId;
        var repository = new SeenQuestionRepository(_game.Runtime);
        var old = _packs[0].Questions.Take(40).Select(q => q.Question).ToHashSet();
        foreach (var text in old)
            repository.Remember(userId, "sessenta", Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("SingleChoice\n" + text)), 0, 16));

        // Two games: 50 of 60 seen, short of the 54 that start the pool over.
        var asked = Enumerable.Range(0, 2).SelectMany(_ => PlayGame("sessenta")).ToList();

        Assert.Empty(asked.Intersect(old));
    }

    [Fact]
    public void NoGame_AsksTwoQuestionsOnOneTopic()
    {
        for (var g = 0; g < 6; g++)
        {
            var topics = PlayGame("pares").Select(q => int.Parse(q.Split(' ')[1].TrimEnd('?')) % 5).ToList();
            Assert.Equal(5, topics.Distinct().Count());
        }
    }

    private static SingleChoiceQuestion Single(string text, string right, string topic = "")
        => new() { Question = text, Answers = [right, "Steve Jobs", "Larry Page", "Linus Torvalds"], Topic = topic };

    public static TheoryData<SingleChoiceQuestion, SingleChoiceQuestion, bool> Pairs => new()
    {
        // One question's text names the other's answer: asking both gives one away.
        { Single("Quem fundou a Microsoft com Paul Allen?", "Bill Gates"), Single("Qual empresa Bill Gates fundou em 1975?", "Microsoft"), true },
        { Single("Em que ano nasceu Pelé?", "1940", "Pelé"), Single("Quantos gols Pelé marcou em Copas?", "12", " pelé "), true },
        { Single("Qual é a capital do Peru?", "Lima"), Single("Qual é a capital do Chile?", "Santiago"), false },
        // A short answer inside a longer word is no mention of it.
        { Single("Qual rio banha Limoeiro?", "Jaguaribe"), Single("Qual é a capital do Peru?", "Lima"), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TwoQuestionsAreRelated_WhenTheyShareATopic_OrOneNamesTheOthersAnswer(SingleChoiceQuestion a, SingleChoiceQuestion b, bool related)
    {
        Assert.Equal(related, QuestionDeck.Related(a, b));
        Assert.Equal(related, QuestionDeck.Related(b, a));
    }

    [Theory]
    [InlineData(0f, 0.70f, 0.25f, 0.05f)]
    [InlineData(1500f, 0.40f, 0.40f, 0.20f)]
    [InlineData(3000f, 0.20f, 0.40f, 0.40f)]
    [InlineData(9000f, 0.20f, 0.40f, 0.40f)]
    public void TheMixOfDifficulties_MovesTowardHarderQuestionsAsTheRatingGrows(float rating, float easy, float medium, float hard)
    {
        var mix = QuestionDeck.Mix(rating);
        Assert.Equal((easy, medium, hard), (MathF.Round(mix.Easy, 2), MathF.Round(mix.Medium, 2), MathF.Round(mix.Hard, 2)));
        var next = QuestionDeck.Mix(rating + 250);
        Assert.True(next.Easy <= mix.Easy && next.Hard >= mix.Hard);
    }

    [Fact]
    public void ANewPlayer_GetsMostlyEasyQuestions()
    {
        var pool = Enumerable.Range(0, 300).Select(i => (BaseQuestion)new SingleChoiceQuestion
        {
            Question = $"q{i}", Answers = ["a", "b", "c", "d"], Metadata = QuestionChecks.Levels[i % 3], Topic = $"t{i}",
        }).ToList();
        var random = new RandomSource(12345);
        var picks = Enumerable.Range(0, 600).Select(_ => pool[QuestionDeck.Pick(pool, [], new HashSet<string>(), 0f, random)]).ToList();
        var easy = picks.Count(q => q.Metadata == "facil");
        var hard = picks.Count(q => q.Metadata == "dificil");
        Assert.InRange(easy, 360, 480);
        Assert.InRange(hard, 10, 60);
    }
}
