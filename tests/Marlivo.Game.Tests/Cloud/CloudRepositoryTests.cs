/*
 * Tests the cloud repositories for challenges, questions, users and version records, and the local
 * version table that is compared with the cloud. Reads are listeners: a test writes JSON with Put,
 * registers a callback and calls DeliverPending, without which no answer arrives; a later change
 * to the node answers again. Writes return a task whose result is false when the key is missing or
 * refused. A write started inside a frame ends its task in a later frame on the frame thread,
 * which the tests with a HeadlessHost check.
 */
using Marlivo.Infrastructure.Repositories;
using Marlivo.Infrastructure.FireBase.Repository;
using Marlivo.Infrastructure.Services;
using Marlivo.Game.Tests.Storage;

namespace Marlivo.Game.Tests.Cloud;

/// <summary>The cloud repositories over a document store in a temporary folder: node layout, record forms, flags.</summary>
public sealed class CloudRepositoryTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so stores of tests running side by side do
    /// not meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marlivo-cloudrepo-" + Guid.NewGuid().ToString("N"));
    private readonly DocumentStoreDatabase _store;

    public CloudRepositoryTests()
    {
        Directory.CreateDirectory(_dir);
        _store = new DocumentStoreDatabase(Path.Combine(_dir, DocumentStoreDatabase.FileName));
    }

    public void Dispose()
    {
        _store.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Blocks until the write is done, so the data is in place for the next line. Listeners still
    /// hear of it only through DeliverPending.
    /// </summary>
    private void Put(string path, string json) => _store.GetReference(path).SetRawJsonValueAsync(json).Wait();

    [Fact]
    public void Challenges_ParseNumbersAndNames_AndEveryChangeCallsBackAgain()
    {
        Put("Challenges", """
            [ { "Name": "Terça", "DurationTime": "23:59:59", "DayOfWeek": 2,
                "ChallangesOfDay": [ { "CategoryId": "historia", "QuestionCount": 5, "Reward": 4, "RewardAmount": 30 },
                                     { "QuestionCount": 3, "Reward": "Bomb", "RewardAmount": 2 } ] } ]
            """);
        var answers = new List<(List<ChallangeEntity> List, bool Ok)>();
        // Registered once, yet it answers twice: first with the stored list, then with the whole
        // list again after a single field has changed.
        new FirebaseChallengeAsyncRepository(_store).GetAll((list, ok) => answers.Add((list, ok)));
        _store.DeliverPending();
        Put("Challenges/0/DayOfWeek", "3");
        _store.DeliverPending();

        Assert.Equal(2, answers.Count);
        var day = Assert.Single(answers[0].List);
        Assert.True(answers[0].Ok);
        Assert.Equal(ChallengeOfWeekType.Tuesday, day.DayOfWeek);
        // A reward may be stored as a number or as a name: 4 is read as XP and "Bomb" as Bomb. The
        // second challenge has no category, which becomes an empty text instead of null.
        Assert.Equal([(ChallengeReward.XP, "historia", 30), (ChallengeReward.Bomb, "", 2)],
            day.ChallangesOfDay.Select(c => (c.Reward, c.CategoryId, c.RewardAmount)));
        Assert.Equal(ChallengeOfWeekType.Wednesday, answers[1].List[0].DayOfWeek);
    }

    /// <summary>
    /// The rows are a missing node, an object where an array belongs, and a valid array. For the
    /// first two, challenges report success with an empty list while questions report failure, so
    /// callers cannot treat the two flags alike.
    /// </summary>
    public static TheoryData<string?, bool, bool> Catalogues => new()
    {
        // node value, challenges flag, themes-like flag (questions)
        { null, true, false },
        { """{ "not": "an array" }""", true, false },
        { """[ { "Name": "x" } ]""", true, true },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void MissingOrMisshapenCatalogues_AnswerEmpty_WithTheirOwnFlags(string? challenges, bool challengesOk, bool questionsOk)
    {
        if (challenges is not null)
        {
            Put("Challenges", challenges);
            // Renaming the field turns the same JSON into a question record, so one row serves
            // both repositories.
            Put("Questions", challenges.Replace("Name", "Question"));
        }
        (int Count, bool Ok)? c = null, q = null;
        // Both results start as null, so a callback that never came would fail the test instead of
        // passing as an empty answer.
        new FirebaseChallengeAsyncRepository(_store).GetAll((list, ok) => c = (list.Count, ok));
        new FirebaseQuestionSyncRepository(_store).GetAllQuestion((list, ok) => q = (list.Count, ok));
        _store.DeliverPending();

        Assert.Equal(challengesOk, c!.Value.Ok);
        Assert.Equal(questionsOk, q!.Value.Ok);
        Assert.Equal(questionsOk ? 1 : 0, c.Value.Count);
        Assert.Equal(questionsOk ? 1 : 0, q.Value.Count);
    }

    [Fact]
    public void SaveAsync_GivesANewPlayerAKey_AndASecondSaveWritesTheSameRecord()
    {
        var repository = new FirebaseUserSyncRepository(_store);
        var user = new User { LoginUserName = "ana", Name = "Ana", Money = 10, TrophyType = TrophyType.Silver, Score = 1234.5f };
        var first = repository.SaveAsync(user);
        // The key is read straight after the call, without waiting for the task, because SaveAsync
        // puts it on the user object at once. The second save relies on that to reach the same
        // record.
        var key = user.IdentifierToken;
        user.Money = 20;
        var second = repository.SaveAsync(user);

        Assert.True(first.WaitDone());
        Assert.True(second.WaitDone());
        // Keys have the length of Firebase push keys, 20 characters.
        Assert.Equal(20, key!.Length);
        Assert.Equal(key, user.IdentifierToken);
        string? json = null;
        _store.GetReference("users").AddValueListener(e => json = e.Snapshot!.RawJson);
        _store.DeliverPending();
        var stored = System.Text.Json.Nodes.JsonNode.Parse(json!)!.AsObject();
        // Two saves must leave one record. A second one would mean that the later save had made a
        // new key.
        var record = Assert.Single(stored).Value!.AsObject();
        Assert.Equal(key, Assert.Single(stored).Key);
        Assert.Equal(20, (int)record["Money"]!);
        // The trophy is stored as its enum number, 2 for Silver, while the Id below is stored as
        // text.
        Assert.Equal(2, (int)record["TrophyType"]!);
        Assert.Equal(key, (string)record["IdentifierToken"]!);
        Assert.Equal(user.Id.ToString(), (string)record["Id"]!);
        Assert.False(stored.ContainsKey("Users"));
    }

    [Fact]
    public void VerifyIfUserExist_TakesTheHighestScoreOfThatName_AndRemoveAsyncDeletesOnlyThePlayer()
    {
        Put("users", """
            { "k1": { "LoginUserName": "ana", "Score": 120, "IdentifierToken": "k1" },
              "k2": { "LoginUserName": "ana", "Score": 340, "IdentifierToken": "k2" },
              "k3": { "LoginUserName": "bia", "Score": 999, "IdentifierToken": "k3" } }
            """);
        var repository = new FirebaseUserSyncRepository(_store);
        var answers = new List<(User? User, Exception? Error, bool Found)>();
        repository.VerifyIfUserExist(new User { LoginUserName = "ana" }, (u, e, f) => answers.Add((u, e, f)));
        _store.DeliverPending();

        // Removes "k2", the better of the two records named ana. That changes the node, so the
        // listener answers a second time, now with "k1" and its 120 points.
        Assert.True(repository.RemoveAsync(answers[0].User!).WaitDone());
        var withoutKey = repository.RemoveAsync(new User());
        _store.DeliverPending();

        // The name is matched before scores are compared, or bia's 999 would have won.
        Assert.Equal(340f, answers[0].User!.Score);
        Assert.True(answers[0].Found);
        Assert.Equal(120f, answers[1].User!.Score);
        // A user without a key has no record to delete, so the answer is false rather than an
        // exception.
        Assert.False(withoutKey.WaitDone());
        string? rest = null;
        _store.GetReference("users").AddValueListener(e => rest = e.Snapshot!.RawJson);
        _store.DeliverPending();
        Assert.Contains("k3", rest);
    }

    /// <summary>
    /// A key must name exactly one child of "users". "k1/Score" would point at a field inside a
    /// record, and the other rows consist of separators, climb upwards or contain a backslash.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("//")]
    [InlineData(" / ")]
    [InlineData("k1/Score")]
    [InlineData("../k3")]
    [InlineData("k1\\x")]
    public void AKeyThatIsNoSingleRecord_IsRefused_ByBothSaveAndRemove(string key)
    {
        Put("users", """{ "k1": { "Score": 120 }, "k3": { "Score": 999 } }""");
        var repository = new FirebaseUserSyncRepository(_store);
        var answers = new[] { repository.SaveAsync(new User { IdentifierToken = key, Score = 1 }), repository.RemoveAsync(new User { IdentifierToken = key }) };
        _store.DeliverPending();

        // Refusal shows as a false result from both calls, not as an exception.
        Assert.Equal([false, false], answers.Select(a => a.WaitDone()));
        string? rest = null;
        _store.GetReference("users").AddValueListener(e => rest = e.Snapshot!.RawJson);
        _store.DeliverPending();
        // Both sides are parsed and written out again, so only content counts and not spacing. The
        // two records must be just as they were put in.
        Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse("""{ "k1": { "Score": 120 }, "k3": { "Score": 999 } }""")!.ToJsonString(),
            System.Text.Json.Nodes.JsonNode.Parse(rest!)!.ToJsonString());
    }

    /// <summary>
    /// Code that awaits a write may touch the scene afterwards, so it has to resume on the frame
    /// thread. The three rows cover each kind of write that answers this way.
    /// </summary>
    [Theory]
    [InlineData("save")]
    [InlineData("remove")]
    [InlineData("version")]
    public async Task AWriteStartedInAFrame_EndsItsTask_OnTheFrameThread_InALaterFrame(string write)
    {
        Put("users", """{ "k1": { "Score": 120 } }""");
        using var host = new HeadlessHost();
        var users = new FirebaseUserSyncRepository(_store);
        Task<bool>? answer = null;
        int? endedOn = null;
        // Posting makes the write start inside RunFrame, on the frame thread, as it would in the
        // running game.
        host.Runtime.Dispatcher.Post(() =>
        {
            answer = write switch
            {
                "save" => users.SaveAsync(new User { LoginUserName = "ana" }),
                "remove" => users.RemoveAsync(new User { IdentifierToken = "k1" }),
                _ => new FirebaseVerionInfoRepository(_store).Save(new VersionInfo { Version = Guid.NewGuid() }),
            };
            // Running synchronously, the continuation stays on the thread that completes the task,
            // so the recorded id tells who ended it.
            answer.ContinueWith(_ => endedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        });
        host.RunFrame();

        // The store finishes the write on a worker; what answers it waits for the next frame.
        Assert.True(SpinWait.SpinUntil(() => host.Runtime.Dispatcher.Pending > 0, TimeSpan.FromSeconds(60)), "the write's answer never queued");
        // The answer is queued by now but no frame has run since, so the task must still be open.
        Assert.False(answer!.IsCompleted);
        host.RunFrame();

        Assert.True(answer.IsCompletedSuccessfully);
        // Nothing has been awaited up to here, so the test is still on the thread that ran the
        // frames and can compare its own id.
        Assert.Equal(Environment.CurrentManagedThreadId, endedOn);
        Assert.True(await answer);
    }

    [Fact]
    public async Task AWriteFinishedBeforeItsAnswerIsAwaited_StillAnswersInALaterFrame()
    {
        // The worker can end a write while the frame thread is descheduled between starting it and awaiting it.
        using var host = new HeadlessHost();
        // This covers the opposite timing of the test above: the write is over before anybody
        // waits for it.
        Task<bool>? answer = null;
        host.Runtime.Dispatcher.Post(() => answer = FinishedWrites.Answer());
        host.RunFrame();

        // Even a finished write must not answer in the frame that started it, so callers see the
        // same order however fast the store was.
        Assert.False(answer!.IsCompleted);
        host.RunFrame();
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.True(await answer);
    }

    /// <summary>
    /// Derives from the repository base only to reach its Complete helper with a task that has
    /// already ended. No instance is needed, since Answer is static.
    /// </summary>
    private sealed class FinishedWrites(ICloudDatabase database) : FirebaseRepositoryBase<User, Guid>(database)
    {
        public static Task<bool> Answer() => Complete("users", Task.CompletedTask);
    }

    [Fact]
    public void VerifyIfUserExist_WithNoSuchPlayer_AnswersNotFoundWithoutError()
    {
        (User? User, Exception? Error, bool Found)? answer = null;
        // A player who does not exist is a normal answer with neither user nor error. The variable
        // starts as null, so a callback that never came fails the comparison.
        new FirebaseUserSyncRepository(_store).VerifyIfUserExist(new User { LoginUserName = "ninguém" }, (u, e, f) => answer = (u, e, f));
        _store.DeliverPending();
        Assert.Equal((null, null, false), answer);
    }

    /// <summary>
    /// Equal values mean up to date and different ones mean an update is due. The third row is the
    /// exception: both hold the default token, which still asks for an update although they are
    /// equal.
    /// </summary>
    [Theory]
    [InlineData("11111111-1111-1111-1111-111111111111", "11111111-1111-1111-1111-111111111111", false)]
    [InlineData("11111111-1111-1111-1111-111111111111", "22222222-2222-2222-2222-222222222222", true)]
    [InlineData("7d2e9b40-5a1c-4f83-b6e2-0c9a4d17f355", "7d2e9b40-5a1c-4f83-b6e2-0c9a4d17f355", true)]
    public void NeedsUpdated_IsTrue_WhenTheTokenDiffersFromTheVersion_OrBothAreTheDefault(string version, string token, bool expected)
        => Assert.Equal(expected, new VersionInfo { Version = Guid.Parse(version), AssyncToken = Guid.Parse(token) }.NeedsUpdated);

    [Fact]
    public void VersionRecord_RoundTripsThroughTheNode_WithTheDerivedValuesWritten()
    {
        var repository = new FirebaseVerionInfoRepository(_store);
        // Two different random values make NeedsUpdated true, which the raw JSON must show below.
        // Updated is left unset and has to come back as null.
        var saved = new VersionInfo { Version = Guid.NewGuid(), AssyncToken = Guid.NewGuid(), Created = new DateTime(2026, 12, 1, 9, 30, 0) };
        Assert.True(repository.Save(saved).WaitDone());

        VersionInfo? read = null;
        repository.GetBy((v, ok) => { Assert.True(ok); read = v; });
        string? raw = null;
        _store.GetReference("VersionsInfo").AddValueListener(e => raw = e.Snapshot!.RawJson);
        _store.DeliverPending();

        Assert.Equal((saved.Version, saved.AssyncToken, saved.Created, (DateTime?)null), (read!.Version, read.AssyncToken, read.Created, read.Updated));
        // Both values are computed by the class, yet they are part of the stored record, so other
        // readers of the node can see them.
        Assert.Contains("\"NeedsUpdated\":true", raw);
        Assert.Contains("\"DefaultToken\":\"7d2e9b40-5a1c-4f83-b6e2-0c9a4d17f355\"", raw);
    }

    /// <summary>
    /// The local table is meant to hold one row. With two there is no telling which one counts, so
    /// both go and the caller gets a record whose version equals its token, meaning that nothing
    /// has to be refreshed.
    /// </summary>
    [Fact]
    public void CheckVersion_WithTwoLocalRows_DeletesBoth_AndAnswersAProbeThatNeedsNoUpdate()
    {
        using var storage = new StorageHost();
        storage.CreateTables();
        var token = Guid.NewGuid();
        Put("VersionsInfo", $$"""{ "Version": "{{Guid.NewGuid()}}", "AssyncToken": "{{token}}" }""");
        var repository = new VersionInfoRepository(storage.Runtime, new FirebaseVerionInfoRepository(_store));
        repository.Insert(new VersionInfo { Version = token, AssyncToken = token });
        repository.Insert(new VersionInfo { Version = Guid.NewGuid() });

        VersionInfo? probe = null;
        repository.CheckVersion(v => probe = v);
        _store.DeliverPending();

        Assert.False(probe!.NeedsUpdated);
        Assert.Equal((token, token), (probe.Version, probe.AssyncToken));
        Assert.Empty(repository.GetAll());
    }

    [Fact]
    public void CheckVersion_CopiesTheCloudRecordFirst_ThenANewTokenAsksForARefreshAndMovesTheRowOn()
    {
        using var storage = new StorageHost();
        storage.CreateTables();
        Guid v0 = Guid.NewGuid(), t1 = Guid.NewGuid(), t2 = Guid.NewGuid();
        Put("VersionsInfo", $$"""{ "Version": "{{v0}}", "AssyncToken": "{{t1}}" }""");
        var repository = new VersionInfoRepository(storage.Runtime, new FirebaseVerionInfoRepository(_store));

        var answers = new List<VersionInfo>();
        // The local table is empty at this point, so the first delivery copies the cloud's record
        // into it unchanged.
        repository.CheckVersion(answers.Add);
        _store.DeliverPending();
        // Read before the token changes, because the next delivery updates this row.
        var first = Assert.Single(repository.GetAll());
        // The value is raw JSON, so the text needs its own quotes.
        Put("VersionsInfo/AssyncToken", $"\"{t2}\"");
        _store.DeliverPending();

        Assert.Equal((v0, t1), (first.Version, first.AssyncToken));
        Assert.Equal(2, answers.Count);
        Assert.True(answers[1].NeedsUpdated);
        var moved = Assert.Single(repository.GetAll());
        // The row is updated in place and keeps its Id. Version and token both become t2, so the
        // next comparison finds them equal until the cloud's token changes again.
        Assert.Equal((first.Id, t2, t2), (moved.Id, moved.Version, moved.AssyncToken));
        Assert.NotNull(moved.Updated);
    }

    [Fact]
    public void CheckVersion_WithoutACloudRecord_AnswersAnEmptyRecord_AndStoresNothing()
    {
        using var storage = new StorageHost();
        storage.CreateTables();
        var repository = new VersionInfoRepository(storage.Runtime, new FirebaseVerionInfoRepository(_store));
        VersionInfo? answer = null;
        // The callback must come even though there is nothing in the cloud, or a caller waiting
        // for the check would hang. The empty record it gets is not written to the local table.
        repository.CheckVersion(v => answer = v);
        _store.DeliverPending();

        Assert.Equal((Guid.Empty, Guid.Empty), (answer!.Version, answer.AssyncToken));
        Assert.Empty(repository.GetAll());
    }
}
