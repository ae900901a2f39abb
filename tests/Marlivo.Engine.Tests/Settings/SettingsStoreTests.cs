/*
 * Exercises the settings file from both sides: through a store that changes values and through a
 * second store, opened on the same path, that shows what reached the disk. Changes are written as
 * they are made unless a batch gathers them, and a backup copy is kept beside the file. The later
 * tests damage or block the file and check what is recovered, moved aside or reported. Each test
 * works in its own temporary folder, which Dispose deletes.
 */
using System.Text.Json;

namespace Marlivo.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the cases never see each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("marlivo-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_SurviveReopening_ByKind()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("Coins", 42);
        store.SetFloat("Volume", 0.75f);
        store.SetString("Music", "Olá, ação");
        store.SetString("Gone", "x");
        store.DeleteKey("Gone");

        // No save call comes before this: the second store can see the values because each setter
        // has already written them.
        var reopened = new SettingsStore(FilePath);
        Assert.Equal(42, reopened.GetInt("Coins"));
        Assert.Equal(0.75f, reopened.GetFloat("Volume"));
        Assert.Equal("Olá, ação", reopened.GetString("Music"));
        Assert.False(reopened.HasKey("Gone"));
        // A key read as another kind gives the default, as a missing key does.
        Assert.Equal(7, reopened.GetInt("Music", 7));
        Assert.Equal("d", reopened.GetString("Coins", "d"));

        reopened.DeleteAll();
        Assert.False(new SettingsStore(FilePath).HasKey("Coins"));
    }

    [Fact]
    public void ABatch_IsOneReplaceOfTheFile_AndNestedBatchesArePartOfIt()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("Coins", 490);
        var writes = new List<string>();
        // The hook receives the path about to be replaced, so the length of the list is the number
        // of writes.
        store.BeforeWrite = writes.Add;

        store.Batch(() =>
        {
            store.SetInt("Coins", 390);
            // The inner batch must not write when it ends, since the outer one is still open and
            // could yet fail.
            store.Batch(() => store.SetInt("Bombs", 1));
            // Inside, reads see the batch's own changes; the file does not yet.
            Assert.Equal(1, store.GetInt("Bombs"));
            Assert.False(new SettingsStore(FilePath).HasKey("Bombs"));
            // Deleting a key that does not exist is allowed inside a batch and does no harm to it.
            store.DeleteKey("Gone");
        });

        Assert.Equal([FilePath], writes);
        var reopened = new SettingsStore(FilePath);
        Assert.Equal((390, 1), (reopened.GetInt("Coins"), reopened.GetInt("Bombs")));
        // A batch that changes nothing writes nothing.
        store.Batch(() => { });
        Assert.Single(writes);
    }

    [Fact]
    public void ABatchThatFails_PutsEveryValueBack_AndWritesNothing()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("Coins", 490);
        var writes = 0;
        store.BeforeWrite = _ => writes++;

        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            // Overwrites an existing key and then adds a new one, because undoing them differs:
            // Coins must return to 490, while Item must vanish and not merely be emptied.
            store.SetInt("Coins", 390);
            store.SetString("Item", "bomb");
            throw new InvalidOperationException("the second half failed");
        }));

        Assert.Equal(0, writes);
        Assert.Equal(490, store.GetInt("Coins"));
        Assert.False(store.HasKey("Item"));
        // A fresh store confirms that the file still holds the value from before the batch.
        Assert.Equal(490, new SettingsStore(FilePath).GetInt("Coins"));
    }

    [Fact]
    public void DeleteAllExcept_KeepsThoseKeysWithTheirKinds_InTheFileToo()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("Coins", 42);
        store.SetString("Name", "Zé");
        store.SetFloat("Volume", 0.5f);

        // Naming a key that does not exist is accepted, and must not create it.
        store.DeleteAllExcept(["Coins", "Name", "Missing"]);

        var reopened = new SettingsStore(FilePath);
        Assert.Equal((42, "Zé"), (reopened.GetInt("Coins"), reopened.GetString("Name")));
        Assert.False(reopened.HasKey("Volume"));
        Assert.False(reopened.HasKey("Missing"));
    }

    [Fact]
    public void EveryChange_LeavesOnlyAValidFile()
    {
        var store = new SettingsStore(FilePath);
        // The order matters: A changes from int to float, B is deleted while A remains, and the
        // last step empties the store, which must still leave a valid file rather than none.
        Action[] changes =
        [
            () => store.SetInt("A", 1),
            () => store.SetString("B", "texto"),
            () => store.SetFloat("A", 2.5f),
            () => store.DeleteKey("B"),
            () => store.DeleteAll(),
        ];
        foreach (var change in changes)
        {
            change();
            // Exact names, so a leftover temporary file fails the test. Sorted because the order
            // of GetFiles is not guaranteed.
            Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
            // Parse throws on invalid JSON, so the call itself is the check.
            using var _ = JsonDocument.Parse(File.ReadAllText(FilePath));
            Assert.Equal(File.ReadAllText(FilePath), File.ReadAllText(FilePath + ".bak"));
        }
    }

    /// <summary>
    /// The cases are a file cut off midway, text that is not JSON, JSON whose root is not an
    /// object, and an object whose value lacks the inner kind, as in {"int": 4}.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\": {\"int\": 4")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Coins\": 4}")]
    public void CorruptFile_IsMovedAside_AndLogged(string contents)
    {
        // Written before any store has existed here, so there is no backup to fall back on and the
        // store must start empty.
        File.WriteAllText(FilePath, contents);
        var errors = new List<string>();
        SettingsStore store;
        // Errors are matched by this test's own folder, which keeps out lines logged by others
        // during the capture.
        using (Log.Capture((level, message) => { if (level == LogLevel.Error && message.Contains(_dir)) errors.Add(message); }))
            store = new SettingsStore(FilePath);

        Assert.False(store.HasKey("Coins"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        // The damaged file was moved, not copied, and a new one does not appear until the first
        // change.
        Assert.False(File.Exists(FilePath));
        Assert.Single(errors);

        // Writing new settings must leave the set-aside file untouched, since it holds the only
        // copy of the old data.
        store.SetInt("Coins", 1);
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [Fact]
    public void DamagedFile_StartsFromTheLastGoodCopy()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("XP", 10);
        store.SetString("Id", "a1");
        store.SetInt("XP", 42);
        // Cuts the main file off midway and leaves the backup alone. The backup follows each
        // change, so it holds XP = 42 and not the earlier 10.
        File.WriteAllText(FilePath, "{\"XP\": {\"int\": 4");
        var errors = new List<string>();
        SettingsStore reopened;
        using (Log.Capture((level, message) => { if (level == LogLevel.Error) errors.Add(message); }))
            reopened = new SettingsStore(FilePath);

        Assert.Equal((42, "a1"), (reopened.GetInt("XP"), reopened.GetString("Id")));
        // A single error must name the copy that was used, so the log tells where the values came
        // from.
        Assert.Contains("settings.json.bak", Assert.Single(errors));
        // The file itself is whole again.
        Assert.Equal(42, new SettingsStore(FilePath).GetInt("XP"));
    }

    [Fact]
    public void FailedWrite_LeavesNoTemporaryFile_AndStartUpRemovesOnlyStaleOnes()
    {
        // A folder stands at the target path, so the write cannot put its file there and has to
        // fail. GetFiles does not list folders, so an empty result means that the temporary file
        // was cleaned up.
        var target = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(target);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "x"));
        Assert.Empty(Directory.GetFiles(_dir));

        // Temporary files of a process that is gone, of this one (a write in flight), and a file that only looks alike.
        var dead = Path.Combine(_dir, $".settings.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp");
        // The name of a temporary file carries the id of the process that wrote it. The one above
        // bears an id close to the largest int, which no running process is expected to have,
        // while this one belongs to the test process and may be in use.
        var ours = AtomicFile.TempPathFor(FilePath);
        var other = Path.Combine(_dir, ".notes.tmp");
        foreach (var file in new[] { dead, ours, other }) File.WriteAllText(file, "x");

        // The return value is the number of files removed: just the one from the process that is
        // gone.
        Assert.Equal(1, AtomicFile.RemoveStale(_dir));
        Assert.Equal((false, true, true), (File.Exists(dead), File.Exists(ours), File.Exists(other)));
    }

    [Fact]
    public void AFolderInPlaceOfTheFile_IsAClearStartupError()
    {
        // This cannot be treated as a damaged file and moved aside, so opening the store fails
        // with an error that names the path.
        Directory.CreateDirectory(FilePath);
        var ex = Assert.Throws<DataFileException>(() => new SettingsStore(FilePath));
        Assert.Contains(FilePath, ex.Message);
    }
}
