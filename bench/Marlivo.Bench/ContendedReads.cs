/*
 * Measures how long reads and a blocked write take on one SQLite file when the connections come
 * from two different factories. Measure creates the table, then passes the local functions Own and
 * Game to Readings, which fills one list of read times for each, and to WaitBehind, which returns
 * one wait per call. The lists are sorted before a median, percentile or maximum is taken from
 * them. Only the figures of the game's connections are checked against goals; the others are
 * printed for comparison.
 */
using System.Diagnostics;
using Marlivo.Engine;
using Marlivo.Infrastructure.Sqlite;
using Microsoft.Data.Sqlite;

namespace Marlivo.Bench;

/// <summary>
/// Reads and writes of the encrypted database while other connections use it: readers beside a writer that commits
/// all the time, and a write that waits for another connection's transaction. The game's connections (its millisecond
/// sleep and busy handler) and connections on the build's own layer alternate, on the same file.
/// </summary>
internal static class ContendedReads
{
    private const int Readers = 8;
    private const double Seconds = 1.5;
    private const int Rounds = 2;
    /// <summary>
    /// Held against the single slowest read of all rounds, not against the percentile.
    /// </summary>
    private const double ReadGoalMs = 50;
    private const int HoldMs = 30;
    /// <summary>
    /// Applies to the time past the end of the other transaction, so the 30 ms hold itself is not
    /// part of it.
    /// </summary>
    private const double WaitGoalMs = 20;

    public static void Measure(string key, Goals goals)
    {
        using var host = new HeadlessHost();
        GameServices.Register(host.Runtime);
        var games = new SqliteContextService(host.Runtime);
        var path = Path.Combine(host.DataDirectory, "contended.db");
        using (var setup = games.CreateConnection("contended.db", key))
        using (var command = setup.CreateCommand())
        {
            command.CommandText = "CREATE TABLE Seen (Id INTEGER PRIMARY KEY, Question TEXT); INSERT INTO Seen (Question) VALUES ('q');";
            command.ExecuteNonQuery();
        }
        // The build's own operating-system layer, as every connection had it before the game set its own.
        SqliteConnection Own()
        {
            // The vfs parameter in the URI picks SQLite's built-in unix layer for this connection
            // alone. With pooling off, each call opens a new connection and disposing it really
            // closes it.
            var builder = new SqliteConnectionStringBuilder { DataSource = $"file:{path}?vfs=unix", Pooling = false, Password = SqliteContextService.KeyText(key) };
            var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            return connection;
        }
        SqliteConnection Game() => games.CreateConnection("contended.db", key);

        Console.WriteLine($"contended: {Readers} readers beside a writer committing all the time, {Rounds} × {Seconds} s each way, alternating; " +
                          $"then a write waiting for another connection's {HoldMs} ms transaction");
        var own = new List<double>();
        var game = new List<double>();
        // Rows inserted by one run stay in the table, and count(*) has to walk it, so later runs
        // read more. Taking turns spreads that growth over both lists.
        for (var round = 0; round < Rounds; round++)
        {
            Readings(Own, own);
            Readings(Game, game);
        }
        // Ascending order makes the last element the maximum; the lists must hold at least one
        // read by now.
        own.Sort();
        game.Sort();
        Console.WriteLine($"  build's own sleep: {own.Count,9} reads, p99 {ServerBench.Percentile(own, 0.99),6:0.00} ms, max {own[^1],7:0.0} ms, {own.Count(t => t > 500),3} over 500 ms");
        Console.WriteLine($"  game's connections: {game.Count,8} reads, p99 {ServerBench.Percentile(game, 0.99),6:0.00} ms, max {game[^1],7:0.0} ms, {game.Count(t => t > 500),3} over 500 ms " +
                          $"(goal max ≤ {ReadGoalMs} ms: {goals.Check($"contended read max ≤ {ReadGoalMs} ms", game[^1] <= ReadGoalMs)})");

        var ownWait = new List<double>();
        var gameWait = new List<double>();
        // Five waits of each kind put the median at index 2 after sorting. The holder is a game
        // connection in both, so only the waiting side differs.
        for (var i = 0; i < 5; i++)
        {
            ownWait.Add(WaitBehind(Game, Own));
            gameWait.Add(WaitBehind(Game, Game));
        }
        ownWait.Sort();
        gameWait.Sort();
        Console.WriteLine($"  a write behind a {HoldMs} ms transaction, waited past its end: build's own retries median {ownWait[2],6:0.0} ms, " +
                          $"game's busy handler median {gameWait[2],6:0.0} ms, max {gameWait[^1],6:0.0} ms " +
                          $"(goal max ≤ {WaitGoalMs} ms: {goals.Check($"wait behind another connection's transaction ≤ {WaitGoalMs} ms", gameWait[^1] <= WaitGoalMs)})");
    }

    private static void Readings(Func<SqliteConnection> open, List<double> into)
    {
        // One deadline in stopwatch ticks for all threads: at 1,000,000,000 ticks a second, 1.5 s
        // is 1,500,000,000. It is set before they start, so opening the connections uses up part
        // of it.
        var end = Stopwatch.GetTimestamp() + (long)(Seconds * Stopwatch.Frequency);
        var times = new List<double>[Readers];
        var threads = new List<Thread>();
        for (var r = 0; r < Readers; r++)
        {
            // Each reader adds to a list of its own, so no lock disturbs the timing. The lambda
            // captures this local because the loop variable r is shared and will have moved on
            // when the thread runs.
            var own = times[r] = new List<double>(100_000);
            threads.Add(new Thread(() =>
            {
                using var connection = open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT count(*) FROM Seen";
                // The deadline is checked only between reads: one that begins in time is finished
                // and recorded, however long it is blocked.
                while (Stopwatch.GetTimestamp() < end)
                {
                    var start = Stopwatch.GetTimestamp();
                    command.ExecuteScalar();
                    own.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }));
        }
        threads.Add(new Thread(() =>
        {
            using var connection = open();
            using var command = connection.CreateCommand();
            // Without an explicit transaction, every INSERT is a commit of its own.
            command.CommandText = "INSERT INTO Seen (Question) VALUES ('q')";
            while (Stopwatch.GetTimestamp() < end) command.ExecuteNonQuery();
        }));
        foreach (var t in threads) t.Start();
        // The lists may be merged only after the threads have ended, since List is not safe for
        // concurrent use.
        foreach (var t in threads) t.Join();
        foreach (var t in times) into.AddRange(t);
    }

    // How long a write waits after the transaction ahead of it has ended.
    private static double WaitBehind(Func<SqliteConnection> holderOpen, Func<SqliteConnection> waiterOpen)
    {
        // Both connections are opened before the hold begins, so opening them is not counted as
        // waiting.
        using var holder = holderOpen();
        using var waiter = waiterOpen();
        long released = 0;
        using var held = new ManualResetEventSlim();
        var hold = new Thread(() =>
        {
            using var transaction = holder.BeginTransaction();
            using var command = holder.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO Seen (Question) VALUES ('held')";
            command.ExecuteNonQuery();
            // Signalled after the INSERT, when the write lock is certainly taken; earlier, the
            // waiter could slip in first.
            held.Set();
            Thread.Sleep(HoldMs);
            transaction.Commit();
            Interlocked.Exchange(ref released, Stopwatch.GetTimestamp());
        });
        hold.Start();
        held.Wait();
        using (var command = waiter.CreateCommand())
        {
            command.CommandText = "INSERT INTO Seen (Question) VALUES ('waiting')";
            command.ExecuteNonQuery();
        }
        // Stamped before the join, so the holder's thread ending is not counted.
        var done = Stopwatch.GetTimestamp();
        // Without the join, released could still be 0 here and the wait would come out enormous.
        hold.Join();
        // The waiter can finish between the commit and the holder's stamp; that small negative
        // difference counts as 0.
        return Math.Max(0, Stopwatch.GetElapsedTime(Interlocked.Read(ref released), done).TotalMilliseconds);
    }
}
