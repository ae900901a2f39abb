using Marlivo.Infrastructure.Online;

namespace Marlivo.Game.Tests.Online;

public sealed class LocalGamesServiceTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marlivo-gs-" + Guid.NewGuid().ToString("N"));
    private readonly string _content = Path.Combine(Path.GetTempPath(), "marlivo-gs-content-" + Guid.NewGuid().ToString("N"));
    private readonly SettingsStore _settings;

    public LocalGamesServiceTests()
    {
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(Path.Combine(_content, "online"));
        File.WriteAllText(Path.Combine(_content, LocalGamesService.SeedPath), """
            { "Players": [
                { "Id": "seed-a", "Name": "Alfa", "Value": 5000 },
                { "Id": "seed-b", "Name": "Beta", "Value": 3000 } ] }
            """);
        _settings = new SettingsStore(Path.Combine(_data, "settings.json"));
    }

    public void Dispose()
    {
        Directory.Delete(_data, true);
        Directory.Delete(_content, true);
    }

    private LocalGamesService NewService() => new(_settings, _data, _content);

    private static IReadOnlyList<GameScore> Scores(IGamesService s, string board)
    {
        IReadOnlyList<GameScore>? result = null;
        s.LoadScores(board, (ok, list) => { Assert.True(ok); result = list; });
        return result!;
    }

    [Fact]
    public void BeforeSignIn_ReportFails_AndTheBoardShowsTheSeedPlayers()
    {
        var service = NewService();
        bool? reported = null;
        service.ReportScore(100, "board", ok => reported = ok);

        Assert.False(service.IsAuthenticated);
        Assert.False(reported);
        Assert.Equal([("seed-a", 5000L, 1), ("seed-b", 3000L, 2)], Scores(service, "board").Select(s => (s.UserId, s.Value, s.Rank)));
    }

    [Fact]
    public void SignIn_UsesTheProfileNameSetting_AndKeepsOneIdAcrossRuns()
    {
        _settings.SetString(LocalGamesService.ProfileNameKey, "Zé Pequeno");
        var first = NewService();
        first.Authenticate(ok => Assert.True(ok));
        var second = NewService();
        second.Authenticate(_ => { });

        Assert.True(first.IsAuthenticated);
        Assert.Equal("Zé Pequeno", first.UserName);
        Assert.NotEmpty(first.UserId);
        Assert.Equal(first.UserId, second.UserId);
    }

    [Fact]
    public void TheAccount_SurvivesAWipeOfTheSettings_SoThePlayerIsRankedOnce()
    {
        _settings.SetString(LocalGamesService.ProfileNameKey, "Marta");
        var before = NewService();
        before.Authenticate(_ => { });
        before.ReportScore(4000, "board", _ => { });

        // A progress reset deletes every setting.
        _settings.DeleteAll();
        var after = NewService();
        after.Authenticate(_ => { });
        after.ReportScore(4500, "board", _ => { });

        Assert.Equal((before.UserId, "Marta"), (after.UserId, after.UserName));
        Assert.Equal([("seed-a", 5000L), (before.UserId, 4500L), ("seed-b", 3000L)], Scores(after, "board").Select(s => (s.UserId, s.Value)));
    }

    [Fact]
    public void AnAccountIdLeftInTheSettings_IsAdoptedByTheBoardFile()
    {
        _settings.SetString(LocalGamesService.PlayerIdKey, "older-id");
        NewService().Authenticate(_ => { });
        _settings.DeleteAll();
        var service = NewService();
        service.Authenticate(_ => { });
        Assert.Equal("older-id", service.UserId);
    }

    [Fact]
    public void NullPlayersAndBoardsInTheFile_AreDropped()
    {
        var service = NewService();
        File.WriteAllText(service.FilePath, """
            { "Players": [ null, { "Id": "x", "Name": "Xis" } ],
              "Leaderboards": { "board": [ null, { "UserId": "x", "Value": 7 } ], "other": null } }
            """);

        service.Authenticate(ok => Assert.True(ok));
        IReadOnlyList<GameProfile>? profiles = null;
        service.LoadUsers(["x"], p => profiles = p);

        Assert.Equal([("x", 7L)], Scores(service, "board").Select(s => (s.UserId, s.Value)));
        Assert.Equal(2, Scores(service, "other").Count);
        Assert.Equal("Xis", Assert.Single(profiles!).Name);
    }

    [Fact]
    public void SignIn_WithoutProfileName_UsesTheDefaultName_NeverTheSystemUserName()
    {
        var service = NewService();
        service.Authenticate(_ => { });
        Assert.Equal("Jogador", service.UserName);
    }

    [Fact]
    public void Report_KeepsTheBestScore_RanksHighestFirst_AndSurvivesARestart()
    {
        var service = NewService();
        service.Authenticate(_ => { });
        service.ReportScore(4000, "board", ok => Assert.True(ok));
        service.ReportScore(3500, "board", ok => Assert.True(ok));

        var restarted = NewService();
        restarted.Authenticate(_ => { });
        var scores = Scores(restarted, "board");

        Assert.Equal(["seed-a", service.UserId, "seed-b"], scores.Select(s => s.UserId));
        Assert.Equal(4000, scores[1].Value);
        Assert.Equal([1, 2, 3], scores.Select(s => s.Rank));
        // Another board starts from the seed alone.
        Assert.Equal(2, Scores(restarted, "other").Count);
    }

    [Fact]
    public void Rank_EqualValuesShareARank()
    {
        var ranked = LocalGamesService.Rank([
            new() { UserId = "c", Value = 10 }, new() { UserId = "a", Value = 20 },
            new() { UserId = "b", Value = 20 }, new() { UserId = "d", Value = 5 },
        ]);
        Assert.Equal([("a", 1), ("b", 1), ("c", 3), ("d", 4)], ranked.Select(r => (r.UserId, r.Rank)));
    }

    [Fact]
    public void LoadUsers_AnswersKnownProfilesOnly()
    {
        _settings.SetString(LocalGamesService.ProfileNameKey, "Marta");
        var service = NewService();
        service.Authenticate(_ => { });
        IReadOnlyList<GameProfile>? profiles = null;
        service.LoadUsers(["seed-b", "nobody", service.UserId], p => profiles = p);

        Assert.Equal([("seed-b", "Beta"), (service.UserId, "Marta")], profiles!.Select(p => (p.Id, p.Name)));
    }

    [Fact]
    public void ADamagedBoardFile_IsMovedAsideWhole_InOneLine_AndTheScoresStartAgain()
    {
        var service = NewService();
        File.WriteAllText(service.FilePath, "not json");
        var lines = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) lines.Add(line); }))
        {
            service.Authenticate(ok => Assert.True(ok));
            bool? reported = null;
            service.ReportScore(1200, "board", ok => reported = ok);
            Assert.True(reported);
        }
        // Never overwritten: the damaged one is kept as it was, beside the new board.
        var aside = Assert.Single(Directory.GetFiles(_data, LocalGamesService.FileName + ".corrupt-*"));
        Assert.Equal("not json", File.ReadAllText(aside));
        Assert.Contains("moved aside as", Assert.Single(lines));
        Assert.Equal([("seed-a", 5000L), ("seed-b", 3000L), (service.UserId, 1200L)],
            Scores(NewService(), "board").Select(s => (s.UserId, s.Value)));
    }

    [Fact]
    public void TheFileIsReadOnce_AndKept()
    {
        var service = NewService();
        service.Authenticate(_ => { });
        service.ReportScore(4000, "xp", _ => { });
        // Whatever happens to the file afterwards, this service never parses it again.
        File.WriteAllText(Path.Combine(_data, LocalGamesService.FileName), "not json");

        service.ReportScore(4500, "xp", ok => Assert.True(ok));
        Assert.Equal([5000L, 4500L, 3000L], Scores(service, "xp").Select(s => s.Value));
        Assert.Contains("4500", File.ReadAllText(Path.Combine(_data, LocalGamesService.FileName)));
    }

    [Fact]
    public void AFolderInPlaceOfTheFile_IsOneClearLine_AndNothingThrows()
    {
        Directory.CreateDirectory(Path.Combine(_data, LocalGamesService.FileName));
        var service = NewService();
        var errors = new List<string>();
        // The log is shared with tests running beside this one: only this file's lines count.
        using (Log.Capture((level, line) => { if (level == LogLevel.Error && line.Contains(LocalGamesService.FileName)) lock (errors) errors.Add(line); }))
        {
            service.Authenticate(ok => Assert.True(ok));
            service.ReportScore(10, "xp", ok => Assert.False(ok));
            service.LoadScores("xp", (ok, _) => Assert.False(ok));
        }
        Assert.Contains("is a folder", Assert.Single(errors));
    }
}
