using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Marlivo.Core;
using Marlivo.Core.Entities;
using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Entities.Match;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Game.Online.GamesService;
using Marlivo.Infrastructure.Sqlite;
using Marlivo.Infrastructure.Sqlite.Repositories;

namespace Marlivo.Bench;

/// <summary>
/// Storage work of one whole local match (sign-in, eight trophies, two round finishes, the match finish with its rating
/// save) on a freshly provisioned database, encrypted and then with an empty key.
/// </summary>
public static class StorageBench
{
    private const int Warmup = 20;
    private const int Measured = 200;
    private const double TargetMs = 20;
    private const double TargetRatio = 1.5;

    private static readonly TrophyType[] Games =
    [
        TrophyType.Gold, TrophyType.Silver, TrophyType.Gold, TrophyType.Bronze,
        TrophyType.Silver, TrophyType.Gold, TrophyType.Gold, TrophyType.Gold,
    ];

    public static int Run(string[] args)
    {
        Log.MinimumConsoleLevel = LogLevel.Warning;
        Console.WriteLine($"storage benchmark: one whole match's storage work, {Measured} times on fresh data folders ({Warmup} warm-up runs)");

        // A raw 256-bit key, as the key file holds.
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var (encrypted, plain) = MeasureBoth(key, out var headerEncrypted);
        var ratio = encrypted / plain;

        var goals = new Goals("storage");
        Console.WriteLine($"encrypted:   mean {encrypted,6:0.00} ms per match  (target ≤ {TargetMs} ms: {goals.Check($"encrypted match ≤ {TargetMs} ms", encrypted <= TargetMs)}; file headers {(headerEncrypted ? "checked: the encrypted file is not readable as SQLite, the other is" : "WRONG: the encrypted file reads as SQLite, or the unencrypted one does not")})");
        goals.Check("the encrypted file is unreadable as SQLite and the plain one readable", headerEncrypted);
        Console.WriteLine($"unencrypted: mean {plain,6:0.00} ms per match");
        Console.WriteLine($"ratio encrypted / unencrypted: {ratio:0.00}  (target ≤ {TargetRatio}: {goals.Check($"encrypted/plain ≤ {TargetRatio}", ratio <= TargetRatio)})");

        ContendedReads.Measure(key, goals);
        var history = args.SkipWhile(a => a != "--history").Skip(1).Select(int.Parse).FirstOrDefault(DefaultHistory);
        MeasureHistory(key, history, goals);
        return goals.Finish();
    }

    private const int DefaultHistory = 10_000;
    private const int EarlyHistory = 100;
    private const int Sample = 300;
    private const double TargetHistoryRatio = 1.2;

    /// <summary>
    /// The storage work of one game, as the screens do it: one data folder with 100 earlier games and one with
    /// <paramref name="history"/>, measured in alternating blocks so that a busy machine weighs on both alike. A game's
    /// work must not grow with the games before it.
    /// </summary>
    private static void MeasureHistory(string key, int history, Goals goals)
    {
        Console.WriteLine($"history: the storage work of one game after {EarlyHistory} and after {history} earlier games (median of {Sample} each, alternating blocks)");
        var early = new HistoryFolder(key);
        var late = new HistoryFolder(key);
        try
        {
            var start = Stopwatch.GetTimestamp();
            early.PlayUntil(EarlyHistory);
            late.PlayUntil(history);
            Console.WriteLine($"  {EarlyHistory + history} earlier games played in {Stopwatch.GetElapsedTime(start).TotalSeconds:0} s");
            var earlyTimes = new List<double>();
            var lateTimes = new List<double>();
            while (earlyTimes.Count < Sample)
            {
                early.MeasureBlock(earlyTimes, Block);
                late.MeasureBlock(lateTimes, Block);
            }
            var (e, l) = (Median(earlyTimes), Median(lateTimes));
            var ratio = l / e;
            Console.WriteLine($"after {EarlyHistory,6} games: median {e,6:0.00} ms per game");
            Console.WriteLine($"after {history,6} games: median {l,6:0.00} ms per game");
            Console.WriteLine($"ratio: {ratio:0.00}  (target ≤ {TargetHistoryRatio}: {goals.Check($"game after {history} / after {EarlyHistory} games ≤ {TargetHistoryRatio}", ratio <= TargetHistoryRatio)})");
        }
        finally
        {
            early.Dispose();
            late.Dispose();
        }
    }

    private const int Block = 10;

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>One data folder with its own engine; made current before each use.</summary>
    private sealed class HistoryFolder : IDisposable
    {
        private readonly HeadlessHost _host = new();
        private int _played;

        public HistoryFolder(string key)
        {
            GameContent.Register(_host.Runtime.Resources);
            DatabaseKey.Use(_host.Runtime, key);
            using (var structure = new DatabaseStructureRepository(_host.Runtime)) structure.CreateDataBaseIfNotExist(_ => { });
            // The first folder's manager serves both: the rating and round settings are the same content.
            var manager = new SceneObject("MarlivoManager");
            manager.AddComponent<MarlivoManager>();
            _host.Runtime.AddRoot(manager);
            Activate();
            SignIn(_host.Runtime);
        }

        private void Activate()
        {
            Runtime.Current = _host.Runtime;
            GamesServices.For(_host.Runtime).AuthenticateAsync().GetAwaiter().GetResult();
        }

        public void PlayUntil(int games)
        {
            Activate();
            while (_played < games) OneGame(_host.Runtime, _played++);
        }

        /// <summary>One game unmeasured after the switch (its connection slots move over), then <paramref name="count"/> measured.</summary>
        public void MeasureBlock(List<double> times, int count)
        {
            Activate();
            OneGame(_host.Runtime, _played++);
            for (var i = 0; i < count; i++)
            {
                var t = Stopwatch.GetTimestamp();
                OneGame(_host.Runtime, _played++);
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        }

        public void Dispose() => _host.Dispose();
    }

    private static void SignIn(Runtime rt)
    {
        User? signedIn = null;
        new UserService(rt.Data()).CreateIfNotExisting(new User(rt.Time.LocalNow()) { Name = "Jogador" }, (user, _, _) => signedIn = user);
        ApplicationCookieService.Set(rt.Settings, ApplicationCookieType.UserAuthenticationId, signedIn!.Id.ToString());
        ApplicationCookieService.Set(rt.Settings, ApplicationCookieType.UserIdentifierToken, signedIn.IdentifierToken!);
    }

    /// <summary>
    /// What the screens ask of storage for one classic game: the selection screen and its trophy displays, the category
    /// cookie, the game screen's trophy, and after every fourth game the round and, every eighth, the match with its rating.
    /// </summary>
    private static void OneGame(Runtime rt, int index)
    {
        var selection = RoundService.Start(rt.Data(), ModuleType.Classic);
        selection.CloseCompleteMatch();
        selection.GetAllCurrentRoundTrophies();
        selection.GetMatchStatus();
        selection.CurrentRoundCount();
        ApplicationCookieService.Set(rt.Settings, ApplicationCookieType.Category, "historia");
        RoundService.Start(rt.Data(), ModuleType.Classic).SetTrophyType(Games[index % Games.Length]);
        var displays = RoundService.Start(rt.Data(), ModuleType.Classic);
        if (displays.GetCurrentRoundStatus().TrophyCount != TrophyCount.Four) return;
        displays.SetCurrentRoundFinished();
        if (!displays.IsFinalMatch())
        {
            displays.StartNewRound(null);
            return;
        }
        displays.GetAllMatchTrophies();
        if (new MatchService(rt.Data()).SetCurrentMatchToFinished() == TrophyType.None) throw new InvalidOperationException("the match was not finished");
    }

    /// <summary>Encrypted and unencrypted runs alternate, so a busy machine weighs on both alike.</summary>
    private static (double Encrypted, double Plain) MeasureBoth(string key, out bool headerEncrypted)
    {
        headerEncrypted = true;
        double encrypted = 0, plain = 0;
        for (var i = 0; i < Warmup + Measured; i++)
        {
            var e = OneMatch(key, out var encryptedFile);
            var p = OneMatch("", out var plainFileEncrypted);
            if (i < Warmup) continue;
            encrypted += e;
            plain += p;
            headerEncrypted &= encryptedFile && !plainFileEncrypted;
        }
        return (encrypted / Measured, plain / Measured);
    }

    private static double OneMatch(string key, out bool encryptedFile)
    {
        var host = new HeadlessHost();
        try
        {
            var rt = host.Runtime;
            GameServices.Register(rt);
            GameContent.Register(rt.Resources);
            DatabaseKey.Use(rt, key);
            // Start-up: provision the file, create the tables, open the shared connections; the manager and the games sign-in.
            using (var structure = new DatabaseStructureRepository(rt)) structure.CreateDataBaseIfNotExist(_ => { });
            _ = new MatchRepository(rt);
            _ = new RoundRepository(rt);
            var manager = new SceneObject("MarlivoManager");
            manager.AddComponent<MarlivoManager>();
            host.Runtime.AddRoot(manager);
            GamesServices.For(host.Runtime).AuthenticateAsync().GetAwaiter().GetResult();

            var start = Stopwatch.GetTimestamp();
            PlayMatch(rt);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            SqliteContextService.CloseAllConnections(rt);
            encryptedFile = !IsPlainSqlite(Path.Combine(host.DataDirectory, GameConfigurationLoader.Load<SqliteSettings>(rt)!.DataBaseName));
            return elapsed;
        }
        finally
        {
            host.Dispose();
        }
    }

    private static void PlayMatch(Runtime rt)
    {
        SignIn(rt);

        var rounds = RoundService.Start(rt.Data(), ModuleType.Classic);
        for (var game = 0; game < Games.Length; game++)
        {
            rounds.SetTrophyType(Games[game]);
            if (game % 4 != 3) continue;
            rounds.SetCurrentRoundFinished();
            if (!rounds.IsFinalMatch()) rounds.StartNewRound(null);
        }
        if (new MatchService(rt.Data()).SetCurrentMatchToFinished() == TrophyType.None) throw new InvalidOperationException("the match was not finished");
    }

    private static bool IsPlainSqlite(string path)
    {
        var header = new byte[16];
        using (var file = File.OpenRead(path)) file.ReadExactly(header);
        return header.AsSpan().SequenceEqual(Encoding.ASCII.GetBytes("SQLite format 3\0"));
    }
}
