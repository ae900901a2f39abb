/*
 * Tests a document database that keeps its JSON in a file. A test opens a store, usually through
 * Open with a seed text, collects events with Listen, writes through references and calls
 * DeliverPending, which hands the waiting events to the listeners. Writes finish on another
 * thread, so a test waits for them with WaitDone or await before it relies on the result. What
 * reached the disk is checked by opening a second store on the same path.
 */
namespace Marlivo.Game.Tests.Cloud;

/// <summary>The desktop cloud database: seeding, listeners, writes to disk, damaged files.</summary>
public sealed class DocumentStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the GUID keeps cases from sharing a
    /// store or seed file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marlivo-cloud-" + Guid.NewGuid().ToString("N"));

    public DocumentStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string StorePath => Path.Combine(_dir, DocumentStoreDatabase.FileName);
    private string SeedPath => Path.Combine(_dir, "seed.json");

    /// <summary>
    /// Without a seed text no file is written and SeedPath can name a file that does not exist,
    /// which is how a test starts from an empty store.
    /// </summary>
    private DocumentStoreDatabase Open(string? seed = null)
    {
        if (seed is not null) File.WriteAllText(SeedPath, seed);
        return new DocumentStoreDatabase(StorePath, SeedPath);
    }

    /// <summary>
    /// The returned list is live: it is empty at first and grows when a pump calls the listener, so
    /// assertions on its events belong after DeliverPending.
    /// </summary>
    private static List<CloudValueEvent> Listen(ICloudQuery query)
    {
        var events = new List<CloudValueEvent>();
        query.AddValueListener(events.Add);
        return events;
    }

    [Fact]
    public void FirstStart_CopiesTheSeed_LaterStartsKeepTheStoreAndIgnoreTheSeed()
    {
        using (var first = Open("""{ "Challenges": [ { "Name": "a" } ] }"""))
            first.GetReference("Challenges/0/Name").SetRawJsonValueAsync("\"b\"").WaitDone();
        File.WriteAllText(SeedPath, """{ "Challenges": [ { "Name": "seed again" } ] }""");

        using var second = new DocumentStoreDatabase(StorePath, SeedPath);
        var events = Listen(second.GetReference("Challenges"));
        second.DeliverPending();

        Assert.Equal("""[{"Name":"b"}]""", Assert.Single(events).Snapshot!.RawJson);
    }

    [Fact]
    public void ANewerSeed_AddsTheThemesTheStoreLacks_AndChangesNothingStored()
    {
        using (var first = Open("""{ "DynamicThemeEntity": [ { "Code": "a", "Name": "A" } ], "Challenges": [ { "Name": "c" } ] }"""))
            first.GetReference("DynamicThemeEntity/0/Name").SetRawJsonValueAsync("\"A editado\"").WaitDone();
        // Each part tests a separate rule: theme a returns with its old name and must not undo the
        // edit, theme b is new, and the empty Challenges must not clear the stored one.
        File.WriteAllText(SeedPath, """{ "DynamicThemeEntity": [ { "Code": "a", "Name": "A" }, { "Code": "b", "Name": "B" } ], "Challenges": [] }""");

        using var second = new DocumentStoreDatabase(StorePath, SeedPath);
        var themes = Listen(second.GetReference("DynamicThemeEntity"));
        var challenges = Listen(second.GetReference("Challenges"));
        second.DeliverPending();

        Assert.Equal("""[{"Code":"a","Name":"A editado"},{"Code":"b","Name":"B"}]""", Assert.Single(themes).Snapshot!.RawJson);
        Assert.Equal("""[{"Name":"c"}]""", Assert.Single(challenges).Snapshot!.RawJson);
        // Reads the file itself, since the listener would also see a theme that was added in
        // memory only.
        Assert.Contains("\"B\"", File.ReadAllText(StorePath));
    }

    [Fact]
    public void Listener_HearsTheValueOnTheNextPump_ThenOnlyRealChanges_OfItsOwnNode()
    {
        using var store = Open("""{ "Challenges": [1, 2], "Other": 1 }""");
        var events = Listen(store.GetReference("Challenges"));
        Assert.Empty(events);

        store.DeliverPending();
        store.GetReference("Other").SetRawJsonValueAsync("2").WaitDone();
        // The text differs in spacing only, so this write must raise no event.
        store.GetReference("Challenges").SetRawJsonValueAsync("[1, 2]").WaitDone();
        // A write below the node counts as a change of the node, and the listener gets the whole
        // array, not just the child.
        store.GetReference("Challenges/1").SetRawJsonValueAsync("3").WaitDone();
        store.DeliverPending();

        Assert.Equal(["[1,2]", "[1,3]"], events.Select(e => e.Snapshot!.RawJson));
    }

    [Fact]
    public void MissingNode_IsASnapshotWithoutValue_AndRemovingTheLastChildRemovesTheParent()
    {
        using var store = Open();
        var events = Listen(store.GetReference("users"));
        store.GetReference("users/k1").SetRawJsonValueAsync("""{ "Score": 1 }""").WaitDone();
        store.GetReference("users/k1").RemoveValueAsync().WaitDone();
        store.DeliverPending();

        // No pump runs between the steps, yet three events arrive: missing at registration,
        // present after the write, missing after the removal. States are queued one by one, not
        // merged into the latest.
        Assert.Equal([false, true, false], events.Select(e => e.Snapshot!.Exists));
        Assert.Null(events[0].Error);
    }

    [Fact]
    public void EqualToQuery_SeesOnlyMatchingChildren()
    {
        using var store = Open("""{ "users": { "a": { "LoginUserName": "ana" }, "b": { "LoginUserName": "bia" }, "c": { "LoginUserName": "ana" } } }""");
        var ana = Listen(store.GetReference("users").OrderByChild("LoginUserName").EqualTo("ana"));
        var nobody = Listen(store.GetReference("users").OrderByChild("LoginUserName").EqualTo("zé"));
        store.DeliverPending();

        Assert.Equal("""{"a":{"LoginUserName":"ana"},"c":{"LoginUserName":"ana"}}""", Assert.Single(ana).Snapshot!.RawJson);
        Assert.False(Assert.Single(nobody).Snapshot!.Exists);
    }

    [Fact]
    public void Writes_AreAppliedInTheOrderTheyWereAskedFor()
    {
        using var store = Open();
        // ToList runs the lazy Select, so all 200 writes are asked for before the first wait.
        var writes = Enumerable.Range(1, 200).Select(i => store.GetReference("users/k/Money").SetRawJsonValueAsync(i.ToString())).ToList();
        // Waiting for the last write alone relies on writes finishing in the order they were asked
        // for.
        writes[^1].WaitDone();

        using var reopened = new DocumentStoreDatabase(StorePath, null);
        var events = Listen(reopened.GetReference("users/k/Money"));
        reopened.DeliverPending();
        Assert.Equal("200", Assert.Single(events).Snapshot!.RawJson);
    }

    /// <summary>
    /// Two kinds of damage: text that does not parse, and valid JSON whose root is an array instead
    /// of an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void DamagedStoreFile_IsMovedAsideWithALogLine_AndTheSeedIsUsedAgain(string damaged)
    {
        File.WriteAllText(StorePath, damaged);
        var errors = new List<string>();
        using var capture = Log.Capture((level, m) => { if (level == LogLevel.Error) errors.Add(m); });

        using var store = Open("""{ "Challenges": [] , "VersionsInfo": { "Version": "x" } }""");
        var events = Listen(store.GetReference("VersionsInfo"));
        store.DeliverPending();

        var aside = Assert.Single(Directory.GetFiles(_dir, DocumentStoreDatabase.FileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(errors, m => m.Contains("moved aside") && m.Contains(aside));
        Assert.Equal("""{"Version":"x"}""", Assert.Single(events).Snapshot!.RawJson);
    }

    [Fact]
    public void DamagedSeed_IsReportedAndLeftInPlace_TheStoreStartsEmptyAndIsNotCreated()
    {
        var errors = new List<string>();
        using var capture = Log.Capture((level, m) => { if (level == LogLevel.Error) errors.Add(m); });

        using var store = Open("""{ "Challenges": [ """);
        var events = Listen(store.GetReference("Challenges"));
        store.DeliverPending();

        Assert.Contains(errors, m => m.Contains("seed") && m.Contains(SeedPath));
        Assert.True(File.Exists(SeedPath));
        // A store file written now would make later starts keep it and pass over the seed, even a
        // repaired one.
        Assert.False(File.Exists(StorePath));
        Assert.False(Assert.Single(events).Snapshot!.Exists);
    }

    [Fact]
    public async Task BadDocument_FaultsTheWrite_AndChangesNothing()
    {
        using var store = Open("""{ "Challenges": [1] }""");
        // ThrowsAnyAsync is needed because System.Text.Json throws a type derived from
        // JsonException for malformed text, which ThrowsAsync would reject. Awaiting gives that
        // exception itself, where WaitDone would wrap it in an AggregateException.
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => store.GetReference("Challenges").SetRawJsonValueAsync("{ nope"));

        using var reopened = new DocumentStoreDatabase(StorePath, null);
        var events = Listen(reopened.GetReference("Challenges"));
        reopened.DeliverPending();
        Assert.Equal("[1]", events.Single().Snapshot!.RawJson);
    }

    [Theory]
    [InlineData("a/../b")]
    [InlineData("a.b")]
    [InlineData("x#")]
    [InlineData("$key")]
    public void KeysFromOutside_CannotReachOtherNodes(string key)
    {
        using var store = Open();
        Assert.Throws<ArgumentException>(() => store.GetReference("users").Child(key));
    }

    [Fact]
    public void PushKeys_AreUniqueTwentyCharacterKeys_InTheOrderTheyWereMade_OnTheDatabasesOwnTime()
    {
        // A calendar standing still, as in a test run: the keys still differ and keep their order.
        var time = new ManualTimeProvider(GameTestHost.DefaultNow);
        using var store = new DocumentStoreDatabase(Path.Combine(_dir, "pushed.json"), time: time);
        // These 500 keys share one time, so only the part after the time can keep them distinct
        // and ascending.
        var keys = Enumerable.Range(0, 500).Select(_ => store.GetReference("reports").Push().Key).ToList();
        time.Advance(TimeSpan.FromSeconds(1));
        keys.Add(store.GetReference("reports").Push().Key);
        Assert.All(keys, k => Assert.Equal(20, k.Length));
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // The comparison has to be ordinal: a culture's order would rank upper and lower case
        // letters differently.
        Assert.Equal(keys, keys.Order(StringComparer.Ordinal));
        // The time part is the run's calendar, not the machine's.
        Assert.Equal(new PushIds(time).Next()[..8], keys[^1][..8]);
    }
}

internal static class TaskWaits
{
    /// <summary>
    /// Waits for a store write (they finish on a worker thread) and raises its fault. A guard against a hang, not a
    /// speed goal: 200 flushed writes took over 10 s on a machine under a load of ~350.
    /// </summary>
    public static void WaitDone(this Task task)
    {
        // Wait throws an AggregateException if the write failed, and returns false only when the
        // time runs out.
        if (!task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the cloud write did not finish");
    }

    /// <summary>
    /// The cast to Task picks the overload above; without it the call would resolve to this generic
    /// method and recurse without end. Result cannot block afterwards, as the task has finished.
    /// </summary>
    public static T WaitDone<T>(this Task<T> task)
    {
        ((Task)task).WaitDone();
        return task.Result;
    }
}
