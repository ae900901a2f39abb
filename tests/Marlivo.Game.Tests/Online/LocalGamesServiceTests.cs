/*
 * Exercises LocalGamesService over real files: a seed of two players in a content folder, and a
 * board file beside the settings in a data folder. Tests sign in, report scores and load boards,
 * and make further services over the same folders to act as later runs of the game. Several of
 * them edit the board file, wipe the settings or put a folder in the file's place, to show where
 * the account is kept and how a bad file is handled. Signing in comes before reporting, because a
 * report without it answers false.
 */
using Marlivo.Game.Online.GamesService;

namespace Marlivo.Game.Tests.Online;

public sealed class LocalGamesServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random names give every case its own
    /// folders, also when tests run side by side.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marlivo-gs-" + Guid.NewGuid().ToString("N"));
    private readonly string _content = Path.Combine(Path.GetTempPath(), "marlivo-gs-content-" + Guid.NewGuid().ToString("N"));
    private readonly SettingsStore _settings;

    public LocalGamesServiceTests()
    {
        Directory.CreateDirectory(_data);
        // The seed's folder must exist before the write below, since File.WriteAllText creates
        // files but not folders. The seed values 5000 and 3000 leave room for test scores above,
        // between and below them.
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

    /// <summary>
    /// Services made here share settings and folders but no memory, so a second one sees just what
    /// the first left on disk or in the settings, as after a restart.
    /// </summary>
    private LocalGamesService NewService() => new(_settings, _data, _content);

    /// <summary>
    /// The type check also fails on null, so a board that could not be loaded stops the test here
    /// instead of in a later comparison.
    /// </summary>
    private static async Task<IReadOnlyList<GameScore>> Scores(IGamesService s, string board)
        => Assert.IsAssignableFrom<IReadOnlyList<GameScore>>(await s.LoadScoresAsync(board));

    [Fact]
    public async Task BeforeSignIn_ReportFails_AndTheBoardShowsTheSeedPlayers()
    {
        var service = NewService();
        bool? reported = null;
        reported = await service.ReportScoreAsync(100, "board");

        Assert.False(service.IsAuthenticated);
        Assert.False(reported);
        Assert.Equal([("seed-a", 5000L, 1), ("seed-b", 3000L, 2)], (await Scores(service, "board")).Select(s => (s.UserId, s.Value, s.Rank)));
    }

    [Fact]
    public async Task SignIn_UsesTheProfileNameSetting_AndKeepsOneIdAcrossRuns()
    {
        _settings.SetString(LocalGamesService.ProfileNameKey, "Zé Pequeno");
        var first = NewService();
        Assert.True(await first.AuthenticateAsync());
        var second = NewService();
        await second.AuthenticateAsync();

        Assert.True(first.IsAuthenticated);
        Assert.Equal("Zé Pequeno", first.UserName);
        Assert.NotEmpty(first.UserId);
        Assert.Equal(first.UserId, second.UserId);
    }

    [Fact]
    public async Task TheAccount_SurvivesAWipeOfTheSettings_SoThePlayerIsRankedOnce()
    {
        // Set before the first sign-in, so that the name reaches the board file and can still be
        // found there once the settings are gone.
        _settings.SetString(LocalGamesService.ProfileNameKey, "Marta");
        var before = NewService();
        await before.AuthenticateAsync();
        await before.ReportScoreAsync(4000, "board");

        // A progress reset deletes every setting.
        _settings.DeleteAll();
        var after = NewService();
        await after.AuthenticateAsync();
        await after.ReportScoreAsync(4500, "board");

        Assert.Equal((before.UserId, "Marta"), (after.UserId, after.UserName));
        // A new id after the wipe would leave four entries, with the 4000 still listed under the
        // old one. Three entries, with 4500 in the middle, show that the same account improved its
        // score.
        Assert.Equal([("seed-a", 5000L), (before.UserId, 4500L), ("seed-b", 3000L)], (await Scores(after, "board")).Select(s => (s.UserId, s.Value)));
    }

    [Fact]
    public async Task AnAccountIdLeftInTheSettings_IsAdoptedByTheBoardFile()
    {
        _settings.SetString(LocalGamesService.PlayerIdKey, "older-id");
        // This first sign-in copies the id from the settings to the board file. After the wipe the
        // file is the one place left that can supply "older-id".
        await NewService().AuthenticateAsync();
        _settings.DeleteAll();
        var service = NewService();
        await service.AuthenticateAsync();
        Assert.Equal("older-id", service.UserId);
    }

    [Fact]
    public async Task NullPlayersAndBoardsInTheFile_AreDropped()
    {
        var service = NewService();
        // The file is written after the service was made and is still picked up, so reading waits
        // for the first use. Nulls are planted at three levels: a player, a score and a whole
        // board.
        File.WriteAllText(service.FilePath, """
            { "Players": [ null, { "Id": "x", "Name": "Xis" } ],
              "Leaderboards": { "board": [ null, { "UserId": "x", "Value": 7 } ], "other": null } }
            """);

        Assert.True(await service.AuthenticateAsync());
        IReadOnlyList<GameProfile>? profiles = null;
        profiles = await service.LoadUsersAsync(["x"]);

        Assert.Equal([("x", 7L)], (await Scores(service, "board")).Select(s => (s.UserId, s.Value)));
        // A null board counts as a board that does not exist yet and starts from the two seed
        // players, while "board" keeps its one valid entry and gets no seed added.
        Assert.Equal(2, (await Scores(service, "other")).Count);
        Assert.Equal("Xis", Assert.Single(profiles!).Name);
    }

    [Fact]
    public async Task SignIn_WithoutProfileName_UsesTheDefaultName_NeverTheSystemUserName()
    {
        var service = NewService();
        await service.AuthenticateAsync();
        Assert.Equal("Jogador", service.UserName);
    }

    [Fact]
    public async Task Report_KeepsTheBestScore_RanksHighestFirst_AndSurvivesARestart()
    {
        var service = NewService();
        await service.AuthenticateAsync();
        Assert.True(await service.ReportScoreAsync(4000, "board"));
        // A lower score is accepted with true but does not replace the better one: after 4000 and
        // then 3500 the board still holds 4000, which ranks between 5000 and 3000.
        Assert.True(await service.ReportScoreAsync(3500, "board"));

        var restarted = NewService();
        await restarted.AuthenticateAsync();
        var scores = (await Scores(restarted, "board"));

        Assert.Equal(["seed-a", service.UserId, "seed-b"], scores.Select(s => s.UserId));
        Assert.Equal(4000, scores[1].Value);
        Assert.Equal([1, 2, 3], scores.Select(s => s.Rank));
        // Another board starts from the seed alone.
        Assert.Equal(2, (await Scores(restarted, "other")).Count);
    }

    [Fact]
    public void Rank_EqualValuesShareARank()
    {
        // Ranks count the entries ahead, so a tie uses up the places after it: 20, 20, 10, 5 gives
        // 1, 1, 3, 4, not 1, 1, 2, 3.
        var ranked = LocalGamesService.Rank([
            new() { UserId = "c", Value = 10 }, new() { UserId = "a", Value = 20 },
            new() { UserId = "b", Value = 20 }, new() { UserId = "d", Value = 5 },
        ]);
        Assert.Equal([("a", 1), ("b", 1), ("c", 3), ("d", 4)], ranked.Select(r => (r.UserId, r.Rank)));
    }

    [Fact]
    public async Task LoadUsers_AnswersKnownProfilesOnly()
    {
        _settings.SetString(LocalGamesService.ProfileNameKey, "Marta");
        var service = NewService();
        await service.AuthenticateAsync();
        IReadOnlyList<GameProfile>? profiles = null;
        // An unknown id is left out without failing the call, so the answer can be shorter than
        // the request and must be matched by id, not by index.
        profiles = await service.LoadUsersAsync(["seed-b", "nobody", service.UserId]);

        Assert.Equal([("seed-b", "Beta"), (service.UserId, "Marta")], profiles!.Select(p => (p.Id, p.Name)));
    }

    [Fact]
    public async Task ADamagedBoardFile_IsMovedAsideWhole_InOneLine_AndTheScoresStartAgain()
    {
        var service = NewService();
        File.WriteAllText(service.FilePath, "not json");
        var lines = new List<string>();
        // The capture spans both the sign-in and the report, so the single error line expected
        // below shows that the damage is logged once, not again by the next call.
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) lines.Add(line); }))
        {
            Assert.True(await service.AuthenticateAsync());
            bool? reported = null;
            reported = await service.ReportScoreAsync(1200, "board");
            Assert.True(reported);
        }
        // Never overwritten: the damaged one is kept as it was, beside the new board.
        var aside = Assert.Single(Directory.GetFiles(_data, LocalGamesService.FileName + ".corrupt-*"));
        Assert.Equal("not json", File.ReadAllText(aside));
        Assert.Contains("moved aside as", Assert.Single(lines));
        // Read through a new service, so the list proves that the new board reached the disk. The
        // 1200 ranks below both seed players.
        Assert.Equal([("seed-a", 5000L), ("seed-b", 3000L), (service.UserId, 1200L)],
            (await Scores(NewService(), "board")).Select(s => (s.UserId, s.Value)));
    }

    [Fact]
    public async Task TheFileIsReadOnce_AndKept()
    {
        var service = NewService();
        await service.AuthenticateAsync();
        await service.ReportScoreAsync(4000, "xp");
        // Whatever happens to the file afterwards, this service never parses it again.
        File.WriteAllText(Path.Combine(_data, LocalGamesService.FileName), "not json");

        // The report works from the board held in memory and writes it out whole, which replaces
        // the "not json" text; the last check finds 4500 in the file.
        Assert.True(await service.ReportScoreAsync(4500, "xp"));
        Assert.Equal([5000L, 4500L, 3000L], (await Scores(service, "xp")).Select(s => s.Value));
        Assert.Contains("4500", File.ReadAllText(Path.Combine(_data, LocalGamesService.FileName)));
    }

    [Fact]
    public async Task AFolderInPlaceOfTheFile_IsOneClearLine_AndNothingThrows()
    {
        // A folder with the file's name makes both reading and writing impossible. Sign-in still
        // succeeds, while the report answers false and the load answers null.
        Directory.CreateDirectory(Path.Combine(_data, LocalGamesService.FileName));
        var service = NewService();
        var errors = new List<string>();
        // The log is shared with tests running beside this one: only this file's lines count.
        using (Log.Capture((level, line) => { if (level == LogLevel.Error && line.Contains(LocalGamesService.FileName)) lock (errors) errors.Add(line); }))
        {
            Assert.True(await service.AuthenticateAsync());
            Assert.False(await service.ReportScoreAsync(10, "xp"));
            Assert.Null(await service.LoadScoresAsync("xp"));
        }
        // Three calls meet the folder, yet one line is logged.
        Assert.Contains("is a folder", Assert.Single(errors));
    }
}
