/*
 * Checks the encrypted SQLite storage: key file handling, opening with right and wrong keys, table
 * creation and upgrades, and basic repository work. Each test builds a StorageHost with its own
 * data folder, either with an explicit key or with one kept in a key file there. CreateTables or a
 * repository constructor opens the database. Tests that inspect the file's bytes first call
 * CloseAllConnections, so that open connections neither hold the file nor keep changes back.
 * Refused openings must throw DatabaseUnavailableException, and several tests also check the
 * logged error.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Game.Tests.Storage;

public sealed class SqliteDatabaseTests
{
    /// <summary>
    /// The 16 bytes that begin every unencrypted SQLite file, 15 characters and a zero byte; this
    /// is why the tests compare the first 16 bytes.
    /// </summary>
    private static readonly byte[] PlainHeader = Encoding.ASCII.GetBytes("SQLite format 3\0");

    [Fact]
    public void FirstStart_CreatesKeyFileAndEncryptedDatabase_WithTheTables()
    {
        using var storage = new StorageHost();
        Assert.False(File.Exists(storage.DatabasePath));
        storage.CreateTables();
        new MatchRepository(storage.Runtime).Insert(new Match().CreateNew(Guid.NewGuid(), GameTestHost.DefaultNow));
        SqliteContextService.CloseAllConnections(storage.Runtime);

        var keyFile = Path.Combine(storage.Host.DataDirectory, DatabaseKey.KeyFileName);
        // 64 lowercase hex digits, that is 32 bytes, with no line break after them.
        Assert.Matches("^[0-9a-f]{64}$", File.ReadAllText(keyFile));
        // File modes exist only on Unix, and reading one on Windows throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        Assert.NotEqual(PlainHeader, File.ReadAllBytes(storage.DatabasePath)[..16]);

        // The same data folder opens again with the key it keeps, and finds the row.
        Assert.Single(new MatchRepository(storage.Runtime).GetAll());
    }

    /// <summary>
    /// Bound directly to the native library, because the function returns the number of
    /// milliseconds it asked the system to sleep. The test can check that number and needs no
    /// stopwatch.
    /// </summary>
    [DllImport("e_sqlcipher", CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_sleep(int milliseconds);

    // The build's own layer sleeps whole seconds and says so (1000); every short retry of a reader beside a writer
    // then stalls for a second.
    [Fact]
    public void OnceTheGameOpensItsDatabase_SQLitesSleepTakesMilliseconds()
    {
        using var storage = new StorageHost();
        storage.CreateTables();
        Assert.Equal(1, sqlite3_sleep(1));
    }

    [Fact]
    public void EmptyKey_OpensTheDatabaseUnencrypted()
    {
        using var storage = new StorageHost(key: "");
        storage.CreateTables();
        new RoundRepository(storage.Runtime).Insert(new Round());
        SqliteContextService.CloseAllConnections(storage.Runtime);
        // The readable header proves that no encryption took place, the reverse of the check on
        // first start.
        Assert.Equal(PlainHeader, File.ReadAllBytes(storage.DatabasePath)[..16]);
    }

    // Raw keys open without a key derivation; only the passphrase row pays for one (twice).
    private const string OtherRawKey = "0f1e2d3c4b5a69788796a5b4c3d2e1f00f1e2d3c4b5a69788796a5b4c3d2e1f0";

    [Fact]
    public void TwoRuntimesAtOnce_OpenTheirOwnDatabases_WithTheirOwnKeys()
    {
        using var one = new StorageHost(key: GameTestHost.TestKey);
        using var two = new StorageHost(key: OtherRawKey);
        one.CreateTables();
        two.CreateTables();
        // Only the first database gets a match, so one row here and none there shows that the two
        // are not mixed up.
        new MatchRepository(one.Runtime).Insert(new Match().CreateNew(Guid.NewGuid(), GameTestHost.DefaultNow));

        // Closed and opened again, each runtime's database still opens with its own key only.
        SqliteContextService.CloseAllConnections(one.Runtime);
        SqliteContextService.CloseAllConnections(two.Runtime);
        Assert.Single(new MatchRepository(one.Runtime).GetAll());
        Assert.Empty(new MatchRepository(two.Runtime).GetAll());
    }

    [Theory]
    [InlineData(GameTestHost.TestKey, OtherRawKey)]
    [InlineData(GameTestHost.TestKey, "")]
    [InlineData("the right passphrase", "another passphrase")]
    public void WrongKey_IsRefusedWithOneErrorLine_AndLeavesTheFileUnchanged(string rightKey, string wrongKey)
    {
        using var storage = new StorageHost(key: rightKey);
        storage.CreateTables();
        new MatchRepository(storage.Runtime).Insert(new Match().CreateNew(Guid.NewGuid(), GameTestHost.DefaultNow));
        SqliteContextService.CloseAllConnections(storage.Runtime);
        var before = SHA256.HashData(File.ReadAllBytes(storage.DatabasePath));

        // Changes the key of the same runtime after its connections are closed, so the next access
        // has to open the file again with the wrong key.
        DatabaseKey.Use(storage.Runtime, wrongKey);
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
        {
            // The constructor already opens the database, so it fails before any query. Together
            // with CreateTables this makes two attempts, each allowed exactly one error line.
            Assert.Throws<DatabaseUnavailableException>(() => new MatchRepository(storage.Runtime));
            Assert.Throws<DatabaseUnavailableException>(() => storage.CreateTables());
        }

        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("cannot be opened with the configured key", e));
        // Neither key ever reaches the log.
        Assert.All(errors, e => Assert.DoesNotContain(rightKey, e));
        if (wrongKey.Length > 0) Assert.All(errors, e => Assert.DoesNotContain(wrongKey, e));
        // The hash shows that neither attempt wrote to the file, although CreateTables would
        // normally do so.
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(storage.DatabasePath)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \n")]
    public void EmptyKeyFile_BesideADatabase_IsAnError_NeverAnUnencryptedDatabase(string content)
    {
        using var storage = new StorageHost();
        // A zero-length file is enough to count as an existing database. A new key could not open
        // data written with a lost one, so the key file must not be replaced here.
        File.WriteAllBytes(storage.DatabasePath, []);
        var keyFile = Path.Combine(storage.Host.DataDirectory, DatabaseKey.KeyFileName);
        File.WriteAllText(keyFile, content);
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
            Assert.Throws<DatabaseUnavailableException>(() => storage.CreateTables());

        Assert.Contains(keyFile, Assert.Single(errors));
        // Both files stay as they were: the database is still empty and the key file keeps its
        // blank content.
        Assert.Equal(0, new FileInfo(storage.DatabasePath).Length);
        Assert.Equal(content, File.ReadAllText(keyFile));
    }

    [Fact]
    public void EmptyKeyFile_WithNoDatabase_IsReplaced_ByAWholeKey()
    {
        // What a stop right after creating the key file used to leave.
        using var storage = new StorageHost();
        var keyFile = Path.Combine(storage.Host.DataDirectory, DatabaseKey.KeyFileName);
        File.WriteAllBytes(keyFile, []);

        var key = DatabaseKey.FromKeyFile(storage.Host.DataDirectory);

        Assert.Matches("^[0-9a-f]{64}$", key);
        Assert.Equal(key, File.ReadAllText(keyFile));
        // The key file is the only file in the folder, so replacing it leaves no temporary file
        // behind.
        Assert.Equal([DatabaseKey.KeyFileName], Directory.GetFiles(storage.Host.DataDirectory).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each row pairs a phrase expected in the error with an action that makes the bad key file.
    /// The first has the length of a key, so length alone is not accepted; the second is 1 MiB
    /// where 64 characters are expected; the third cannot be read as a file at all.
    /// </summary>
    public static TheoryData<string, Action<string>> UnusableKeyFiles => new()
    {
        { "holds no readable key", path => File.WriteAllBytes(path, new byte[64]) },
        { "far more than a key", path => File.WriteAllBytes(path, new byte[1 << 20]) },
        { "is a folder", path => Directory.CreateDirectory(path) },
    };

    [Theory]
    [MemberData(nameof(UnusableKeyFiles))]
    public void UnusableKeyFile_IsOneClearError(string reason, Action<string> make)
    {
        using var storage = new StorageHost();
        // The existing database rules out the replacement of a bad key file that the test above
        // allows.
        File.WriteAllBytes(storage.DatabasePath, []);
        var keyFile = Path.Combine(storage.Host.DataDirectory, DatabaseKey.KeyFileName);
        make(keyFile);
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
            Assert.Throws<DatabaseUnavailableException>(() => DatabaseKey.FromKeyFile(storage.Host.DataDirectory));

        var error = Assert.Single(errors);
        Assert.Contains(keyFile, error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void FileThatIsNotADatabase_IsRefused_AndLeftAsItIs()
    {
        using var storage = new StorageHost();
        var junk = Encoding.UTF8.GetBytes(new string('x', 4096));
        File.WriteAllBytes(storage.DatabasePath, junk);
        Assert.Throws<DatabaseUnavailableException>(() => storage.CreateTables());
        // Compared byte for byte: a refused file must not be overwritten with a new database.
        Assert.Equal(junk, File.ReadAllBytes(storage.DatabasePath));
    }

    [Fact]
    public void PathThatCannotBeOpened_GetsItsOwnReason_NotTheWrongKeyOne()
    {
        using var storage = new StorageHost();
        // A folder at the database path makes opening fail for a reason that has nothing to do
        // with the key, and the message has to say so.
        Directory.CreateDirectory(storage.DatabasePath);
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
            Assert.Throws<DatabaseUnavailableException>(() => new MatchRepository(storage.Runtime));

        var error = Assert.Single(errors);
        Assert.Contains("is a folder", error);
        Assert.DoesNotContain("wrong key", error);
    }

    [Fact]
    public void ATableOfAnOlderVersion_GetsTheNewColumn_AndItsRowsReadAsNotPending()
    {
        using var storage = new StorageHost(key: "");
        var id = Guid.NewGuid();
        // Opened without a key, which works only because this host's database is unencrypted.
        // Pooling is off so that disposing the connection really releases the file before
        // CreateTables opens it.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={storage.DatabasePath};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText = """
                CREATE TABLE "Match" ("Id" varchar(36) NOT NULL PRIMARY KEY, "UserId" varchar(36), "Active" integer,
                  "Creation" datetime, "Update" datetime, "TrophyType" integer, "UpdateTime" varchar, "CreateTime" varchar);
                """;
            command.ExecuteNonQuery();
            // The values go in by position, eight for eight columns; RatingPending is the column
            // this table lacks. The 3 is read back as Gold.
            command.CommandText = $"INSERT INTO \"Match\" VALUES ('{id}', '{Guid.Empty}', 0, '2026-01-02 10:00:00', '0001-01-01 00:00:00', 3, NULL, NULL)";
            command.ExecuteNonQuery();
        }

        storage.CreateTables();
        // The second call must notice that the column is there by now, since SQLite refuses to add
        // the same column twice.
        storage.CreateTables();

        var match = new MatchRepository(storage.Runtime).Get(id);
        Assert.Equal((false, TrophyType.Gold, false), (match.Active, match.TrophyType, match.RatingPending));
        Assert.Empty(new MatchRepository(storage.Runtime).GetRatingPending());
    }

    [Fact]
    public void LaterStart_LeavesTheExistingFileUntouched()
    {
        using var storage = new StorageHost();
        storage.CreateTables();
        new RoundRepository(storage.Runtime).Save(new RoundTrophy { TrophyType = TrophyType.Gold, RoundId = Guid.NewGuid() });
        SqliteContextService.CloseAllConnections(storage.Runtime);
        var before = File.ReadAllBytes(storage.DatabasePath);

        storage.CreateTables();
        // The saved trophy has a random round id, so the query for the empty id adds nothing and
        // the single row comes from the full list.
        Assert.Single(new RoundRepository(storage.Runtime).GetAllTrophyBy([Guid.Empty]).Concat(new RoundTrophyRepository(storage.Runtime).GetAll()));
        SqliteContextService.CloseAllConnections(storage.Runtime);

        // A second CreateTables and the reads must not change a single byte.
        Assert.Equal(before, File.ReadAllBytes(storage.DatabasePath));
    }

    [Fact]
    public void TableWhoseNameDiffersOnlyInCase_CountsAsPresent()
    {
        using var storage = new StorageHost(key: GameTestHost.TestKey);
        // The connection uses the host's own key and is disposed before CreateTables runs, so both
        // work on the same database.
        using (var connection = new SqliteContextService(storage.Runtime).CreateDatabaseAndGetConnection("marlivo.db", GameTestHost.TestKey))
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE \"match\" (\"Id\" varchar(36) NOT NULL PRIMARY KEY)";
            create.ExecuteNonQuery();
        }

        // The table check used to look the name up case-sensitively and create it again, forever.
        storage.CreateTables();
        using var check = new SqliteContextService(storage.Runtime).CreateConnection("marlivo.db", GameTestHost.TestKey);
        Assert.True(check.TableExists<Match>());
        using var count = check.CreateCommand();
        count.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name)";
        // Names sort by byte value, capitals before small letters, which puts match last. Three
        // names mean that the two missing tables were added and no second Match was.
        Assert.Equal("Round,RoundTrophy,match", count.ExecuteScalar());
    }

    [Fact]
    public void Repository_InsertKeepsOrGivesIds_AndKeepsWorkingAfterDelete()
    {
        using var storage = new StorageHost();
        storage.CreateTables();
        var repository = new RoundRepository(storage.Runtime);
        // A search by condition answers null when nothing matches, whereas a lookup by an unknown
        // id throws, as shown further down.
        Assert.Null(repository.Get(r => true));

        var known = Guid.NewGuid();
        var kept = repository.Insert(new Round { Id = known, ModuleType = ModuleType.Rirov });
        var fresh = repository.Insert(new Round());
        // An id set by the caller is kept; only an empty one is replaced with a new one.
        Assert.Equal(known, kept.Id);
        Assert.NotEqual(Guid.Empty, fresh.Id);

        repository.Delete(known);
        Assert.Throws<InvalidOperationException>(() => repository.Get(known));
        fresh.TrophyType = TrophyType.Silver;
        repository.Update(fresh);
        // Reads through a new repository, so the value comes from the database and not from the
        // instance that wrote it.
        Assert.Equal(TrophyType.Silver, new RoundRepository(storage.Runtime).Get(fresh.Id).TrophyType);
        Assert.Equal([fresh.Id], repository.GetAll().Select(r => r.Id));
    }
}
