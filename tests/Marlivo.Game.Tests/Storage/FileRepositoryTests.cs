/*
 * Checks how user records are kept as a JSON array under the "User" key of a settings store.
 * Repositories are built over an in-memory store, and the tests compare what the repository
 * returns with the raw text in the store. RecordingStore wraps the same kind of store and lists
 * each string write, which lets one test count the writes of an update. Failing operations are
 * expected to leave the stored text exactly as it was.
 */
using System.Text.Json;

namespace Marlivo.Game.Tests.Storage;

public sealed class FileRepositoryTests
{
    private readonly SettingsStore _store = SettingsStore.InMemory();

    /// <summary>
    /// Builds a new repository on each access, so results pass between calls only through _store
    /// and not through state held in an instance.
    /// </summary>
    private UserRepository Repository => new(_store);

    [Fact]
    public void Insert_StoresAOneElementArrayUnderUser_InTheStoredForm()
    {
        Assert.Empty(Repository.GetAll());
        // Reading an absent key gives an empty list and must not create the key.
        Assert.False(_store.HasKey("User"));

        var user = Repository.Insert(new User { Name = "Ana", Money = 40, TrophyType = TrophyType.Silver, Score = 736.5f });

        Assert.NotEqual(Guid.Empty, user.Id);
        using var json = JsonDocument.Parse(_store.GetString("User"));
        var stored = Assert.Single(json.RootElement.EnumerateArray());
        Assert.Equal(user.Id.ToString("D"), stored.GetProperty("Id").GetString());
        // Enums are stored as numbers, Silver as 2, so renumbering the enum would change the
        // meaning of saved data. Unset members such as Email are written as null, not left out.
        Assert.Equal(2, stored.GetProperty("TrophyType").GetInt32());
        Assert.Equal(JsonValueKind.Null, stored.GetProperty("Email").ValueKind);
        Assert.Equal(736.5f, stored.GetProperty("Score").GetSingle());
        // JSON property lookup is exact, so these spellings, BombAmout included, are part of the
        // stored form and renaming a property breaks this check.
        foreach (var member in new[] { "UpdateTime", "CreateTime", "LoginUserName", "LoginId", "Picture", "IdentifierToken", "BombAmout", "SkipAmount", "PlusTimerAmount" })
            Assert.True(stored.TryGetProperty(member, out _), member);
        Assert.Equal(40, Repository.Get(user.Id)!.Money);
    }

    [Fact]
    public void Update_ReplacesTheRecordAndMovesItToTheEnd()
    {
        var a = Repository.Insert(new User { Name = "A" });
        var b = Repository.Insert(new User { Name = "B" });

        a.Money = 7;
        Repository.Update(a);
        // The updated record goes to the end: [A, B] becomes [B, A], and updating B then gives [A,
        // B] again. The count of 2 rules out a leftover copy.
        Assert.Equal(["B", "A"], Repository.GetAll().Select(u => u.Name));
        Assert.Equal(7, Repository.Get(u => u.Name == "A")!.Money);

        Repository.Update(b);
        Assert.Equal(["A", "B"], Repository.GetAll().Select(u => u.Name));
        Assert.Equal(2, Repository.GetAll().Count());
        Assert.Null(Repository.Get(Guid.NewGuid()));
    }

    [Fact]
    public void Update_IsOneWrite_ThatStillHoldsTheRecord()
    {
        var store = new RecordingStore();
        var repository = new UserRepository(store);
        var user = repository.Insert(new User { Name = "Ana", Money = 10 });
        // Drops the write made by Insert, so that only those of Update are counted.
        store.Writes.Clear();

        user.Money = 25;
        repository.Update(user);

        // A crash between two writes (delete, then insert) would have left the list without its only player.
        var written = Assert.Single(store.Writes);
        var stored = Assert.Single(JsonSerializer.Deserialize<List<User>>(written)!);
        Assert.Equal((user.Id, 25), (stored.Id, stored.Money));
    }

    [Fact]
    public void DeleteOfAnUnknownId_FailsAndKeepsTheList()
    {
        Repository.Insert(new User { Name = "A" });
        var before = _store.GetString("User");
        Assert.Throws<InvalidOperationException>(() => Repository.Delete(Guid.NewGuid()));
        Assert.Throws<InvalidOperationException>(() => Repository.Update(new User { Id = Guid.NewGuid() }));
        // Both calls throw before anything is written, hence the identical text.
        Assert.Equal(before, _store.GetString("User"));

        Repository.DeleteAll();
        // Clearing writes an empty array and keeps the key.
        Assert.Equal("[]", _store.GetString("User"));
    }

    /// <summary>
    /// The flag tells the two outcomes apart: true reads as an empty list, false throws
    /// JsonException on reading and on inserting. "[null]" is an array but still fails, because of
    /// its element.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("[] trailing", true)]
    [InlineData("{\"Id\":\"0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9\"}", false)]
    [InlineData("not json", false)]
    [InlineData("[null]", false)]
    public void StoredValue_ThatIsNotAnArray_IsEmptyOrFails_AndIsNeverOverwritten(string stored, bool readsEmpty)
    {
        _store.SetString("User", stored);
        var errors = new List<string>();
        // Keeps only errors that name the key in quotes, so an unrelated log line cannot satisfy
        // the check.
        using (Log.Capture((level, line) => { if (level == LogLevel.Error && line.Contains("'User'")) errors.Add(line); }))
        {
            if (readsEmpty) Assert.Empty(Repository.GetAll());
            else
            {
                Assert.Throws<JsonException>(() => Repository.GetAll());
                Assert.Throws<JsonException>(() => Repository.Insert(new User()));
                Assert.NotEmpty(errors);
            }
        }
        Assert.Equal(stored, _store.GetString("User"));
    }
}

/// <summary>A settings store that keeps every text written, in order.</summary>
internal sealed class RecordingStore : ISettingsStore
{
    private readonly SettingsStore _inner = SettingsStore.InMemory();

    public List<string> Writes { get; } = [];

    public bool HasKey(string key) => _inner.HasKey(key);
    public IReadOnlyCollection<string> Keys => _inner.Keys;
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
    /// <summary>
    /// The only recorded operation; numbers and deletions pass straight through. The text is added
    /// before it is forwarded, so Writes follows the order of the calls.
    /// </summary>
    public void SetString(string key, string value)
    {
        Writes.Add(value);
        _inner.SetString(key, value);
    }
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public void DeleteAllExcept(IReadOnlyCollection<string> keys) => _inner.DeleteAllExcept(keys);
}
