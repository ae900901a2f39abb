using System.Text.Json;
using Marlivo.Core.Entities;
using Marlivo.Core.Entities.Enum;
using Marlivo.Engine;
using Marlivo.Infrastructure.Sqlite.Repositories;

namespace Marlivo.Game.Tests.Storage;

public sealed class FileRepositoryTests
{
    private readonly SettingsStore _store = SettingsStore.InMemory();

    private UserRepository Repository => new(_store);

    [Fact]
    public void Insert_StoresAOneElementArrayUnderUser_InTheStoredForm()
    {
        Assert.Empty(Repository.GetAll());
        Assert.False(_store.HasKey("User"));

        var user = Repository.Insert(new User { Name = "Ana", Money = 40, TrophyType = TrophyType.Silver, Score = 736.5f });

        Assert.NotEqual(Guid.Empty, user.Id);
        using var json = JsonDocument.Parse(_store.GetString("User"));
        var stored = Assert.Single(json.RootElement.EnumerateArray());
        Assert.Equal(user.Id.ToString("D"), stored.GetProperty("Id").GetString());
        Assert.Equal(2, stored.GetProperty("TrophyType").GetInt32());
        Assert.Equal(JsonValueKind.Null, stored.GetProperty("Email").ValueKind);
        Assert.Equal(736.5f, stored.GetProperty("Score").GetSingle());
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
        Assert.Equal(["B", "A"], Repository.GetAll().Select(u => u.Name));
        Assert.Equal(7, Repository.Get(u => u.Name == "A")!.Money);

        Repository.Update(b);
        Assert.Equal(["A", "B"], Repository.GetAll().Select(u => u.Name));
        Assert.Equal(2, Repository.GetAll().Count());
        Assert.Null(Repository.Get(Guid.NewGuid()));
    }

    [Fact]
    public void DeleteOfAnUnknownId_FailsAndKeepsTheList()
    {
        Repository.Insert(new User { Name = "A" });
        var before = _store.GetString("User");
        Assert.Throws<InvalidOperationException>(() => Repository.Delete(Guid.NewGuid()));
        Assert.Throws<InvalidOperationException>(() => Repository.Update(new User { Id = Guid.NewGuid() }));
        Assert.Equal(before, _store.GetString("User"));

        Repository.DeleteAll();
        Assert.Equal("[]", _store.GetString("User"));
    }

    [Theory]
    [InlineData("{}", true)]
    [InlineData("[] trailing", true)]
    [InlineData("{\"Id\":\"0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9\"}", false)]
    [InlineData("not json", false)]
    public void StoredValue_ThatIsNotAnArray_IsEmptyOrFails_AndIsNeverOverwritten(string stored, bool readsEmpty)
    {
        _store.SetString("User", stored);
        var errors = new List<string>();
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
