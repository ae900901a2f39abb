/*
 * Checks what a start repairs after an earlier run ended badly: a match closed but not rated, a
 * leftover temp file, and settings lost together with their copy. Each test first plays real
 * matches through the services, then causes the damage, then boots again and reads the result from
 * the database. The database is the source that survives, so the player's id and XP are compared
 * with the values read before the restart.
 */
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Game.Tests.Frame;

public sealed class StartupRepairTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheNextStart_RatesAMatchThatAStopLeftClosedButUnrated_AndRemovesStaleTempFiles()
    {
        _game.BootToHome();
        var match = MatchPlay.PlayBothRounds(_game.Runtime);
        // The hook throws at the step named "closed", which leaves the match closed with its
        // rating still pending, as a stop at that point would.
        var stopped = new MatchService(_game.Runtime.Data()) { StepHook = step => { if (step == "closed") throw new IOException("stopped"); } };
        Assert.Throws<IOException>(() => stopped.SetCurrentMatchToFinished());
        // Read after the interrupted finish, so any later difference comes from the repair at the
        // next start.
        var before = new UserService(_game.Runtime.Data()).GetUserInfo()!.Score;
        var stale = Path.Combine(_game.Host.DataDirectory, $".settings.json.{int.MaxValue - 3}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(stale, "{}");

        // The runtime stays the same here, so closing the connections makes the second start open
        // the database again.
        SqliteContextService.CloseAllConnections(_game.Runtime);
        _game.Load("Startup");
        _game.RunUntilScene("Home");

        Assert.False(new MatchRepository(_game.Runtime).Get(match).RatingPending);
        Assert.NotEqual(before, new UserService(_game.Runtime.Data()).GetUserInfo()!.Score);
        Assert.Equal(match, new UserService(_game.Runtime.Data()).GetUserInfo()!.LastRatedMatchId);
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void SettingsAndTheirCopyBothDamaged_KeepThePlayersIdFromTheDatabase_AndRebuildTheXpFromTheClosedMatches()
    {
        var dir = Directory.CreateTempSubdirectory("marlivo-lost-settings-").FullName;
        try
        {
            Guid id;
            float xp;
            // This host is disposed before the files are damaged, so nothing it writes can undo
            // the damage.
            using (var first = new GameTestHost(dataDirectory: dir))
            {
                first.Runtime.Settings.SetInt(PlayerSettings.HowToPlayShownKey, 1);
                first.BootToHome();
                for (var match = 0; match < 2; match++)
                {
                    MatchPlay.PlayBothRounds(first.Runtime);
                    new MatchService(first.Runtime.Data()).SetCurrentMatchToFinished(ModuleType.Classic);
                }
                var player = new UserService(first.Runtime.Data()).GetUserInfo()!;
                (id, xp) = (player.Id, player.Score);
                Assert.True(xp > 0);
            }
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{ damaged");
            // With the copy unreadable too, the start cannot fall back on it and must use the
            // database.
            File.WriteAllText(Path.Combine(dir, "settings.json.bak"), "{ damaged too");

            var lines = new List<string>();
            // Declared inside the try, so it is disposed before the finally block deletes the
            // directory it works in.
            using var restarted = new GameTestHost(dataDirectory: dir);
            using (Log.Capture((level, line) => { if (level >= LogLevel.Warning) lines.Add(line); }))
                restarted.BootToHome();

            var kept = new UserService(restarted.Runtime.Data()).GetUserInfo()!;
            // The XP must equal the sum reached after both matches, with neither left out nor
            // counted twice.
            Assert.Equal((id, xp), (kept.Id, kept.Score));
            Assert.Single(lines, l => l.Contains("coins and power-ups could not be rebuilt", StringComparison.Ordinal));
            // Rated once: the next match moves the XP from there, and no close is rated again.
            Assert.Equal(0, new MatchService(restarted.Runtime.Data()).RepairPendingRatings());
            // Read again after the repair call, which must have found nothing to rate and moved
            // nothing.
            Assert.Equal(xp, new UserService(restarted.Runtime.Data()).GetUserInfo()!.Score);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
