using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Marlivo.Core;
using Marlivo.Core.Entities;
using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Entities.Match;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Infrastructure.Online;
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

        Console.WriteLine($"encrypted:   mean {encrypted,6:0.00} ms per match  (target ≤ {TargetMs} ms: {(encrypted <= TargetMs ? "met" : "MISSED")}; file headers {(headerEncrypted ? "checked: the encrypted file is not readable as SQLite, the other is" : "WRONG: the encrypted file reads as SQLite, or the unencrypted one does not")})");
        Console.WriteLine($"unencrypted: mean {plain,6:0.00} ms per match");
        Console.WriteLine($"ratio encrypted / unencrypted: {ratio:0.00}  (target ≤ {TargetRatio}: {(ratio <= TargetRatio ? "met" : "MISSED")})");
        return 0;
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
        SqliteContextService.CloseAllConnections();
        DatabaseKey.Override = key;
        GamesServices.Reset();
        var host = new HeadlessHost();
        try
        {
            GameContent.Register(host.Runtime.Resources);
            // Start-up: provision the file, create the tables, open the shared connections; the manager and the games sign-in.
            using (var structure = new DatabaseStructureRepository()) structure.CreateDataBaseIfNotExist(_ => { });
            _ = new MatchRepository();
            _ = new RoundRepository();
            var manager = new SceneObject("MarlivoManager");
            manager.AddComponent<MarlivoManager>();
            host.Runtime.AddRoot(manager);
            GamesServices.Current.Authenticate(_ => { });

            var start = Stopwatch.GetTimestamp();
            PlayMatch();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            SqliteContextService.CloseAllConnections();
            encryptedFile = !IsPlainSqlite(Path.Combine(host.DataDirectory, GameConfigurationLoader.Load<SqliteSettings>()!.DataBaseName));
            return elapsed;
        }
        finally
        {
            host.Dispose();
            DatabaseKey.Override = null;
            GamesServices.Reset();
        }
    }

    private static void PlayMatch()
    {
        User? signedIn = null;
        new UserService().CreateIfNotExisting(new User { Name = "Jogador" }, (user, _, _) => signedIn = user);
        ApplicationCookieService.Set(ApplicationCookieType.UserAuthenticationId, signedIn!.Id.ToString());
        ApplicationCookieService.Set(ApplicationCookieType.UserIdentifierToken, signedIn.IdentifierToken!);

        var rounds = new RoundService(ModuleType.Classic);
        for (var game = 0; game < Games.Length; game++)
        {
            rounds.SetTrophyType(Games[game]);
            if (game % 4 != 3) continue;
            rounds.SetCurrentRoundFinished();
            if (!rounds.IsFinalMatch()) rounds.StartNewRound(null);
        }
        if (new MatchService().SetCurrentMatchToFinished() == TrophyType.None) throw new InvalidOperationException("the match was not finished");
    }

    private static bool IsPlainSqlite(string path)
    {
        var header = new byte[16];
        using (var file = File.OpenRead(path)) file.ReadExactly(header);
        return header.AsSpan().SequenceEqual(Encoding.ASCII.GetBytes("SQLite format 3\0"));
    }
}
