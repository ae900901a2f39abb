/*
 * Holds the server's settings and builds them from the command line. Creating an instance fills in
 * the defaults, some read from environment variables, and Parse then overwrites them from name and
 * value pairs, so an option given on the command line beats its variable. Numbers are checked as
 * they are read, while the storage engine, its connection string and the address are checked after
 * the last pair. Parse answers either usable options or null with a message to print; bad input is
 * reported this way and not by an exception.
 */
using System.Globalization;

namespace Marlivo.Server;

public sealed class ServerOptions
{
    public string Address { get; set; } = "http://127.0.0.1:5080";
    /// <summary>
    /// Worked out anew for each instance, before Parse sees any argument, so --data-dir replaces a
    /// path that was already computed. Nothing here creates the folder.
    /// </summary>
    public string DataDir { get; set; } = DefaultDataDir();
    public string Storage { get; set; } = "sqlite";
    /// <summary>
    /// Null when the variable is not set; Parse refuses that only if the storage engine ends up as
    /// postgres.
    /// </summary>
    public string? PostgresConnection { get; set; } = Environment.GetEnvironmentVariable("MARLIVO_SERVER_PG");
    public string? OperatorKey { get; set; } = Environment.GetEnvironmentVariable("MARLIVO_OPERATOR_KEY");
    public int RateLimit { get; set; } = 20;
    public int SignupLimit { get; set; } = 30;
    public int TokenLifetimeSeconds { get; set; } = 3600;
    public int KeepAliveSeconds { get; set; } = 30;
    public int MaxStreamsPerAccount { get; set; } = 16;
    public int MinMatchSeconds { get; set; } = 20;
    public long MaxMatchGain { get; set; } = 82_000;
    /// <summary>Redis (HOST:PORT) shared by instances for the match queue and relay; null: one instance, in memory.</summary>
    public string? Redis { get; set; }
    public int MatchMessageLimit { get; set; } = 8 * 1024;
    public int MatchRateLimit { get; set; } = 20;
    public int SeatTimeoutSeconds { get; set; } = 5;
    /// <summary>
    /// This limit, the two body limits after it and DeviceRecordLimit have no case in Parse, so a
    /// command line cannot change them. Here 64 * 1024 gives 65536.
    /// </summary>
    public int DeviceBodyLimit { get; set; } = 64 * 1024;
    public int ReportBodyLimit { get; set; } = 4 * 1024;
    public int OperatorBodyLimit { get; set; } = 16 * 1024 * 1024;
    /// <summary>The largest player record a device may build up through several writes.</summary>
    public int DeviceRecordLimit { get; set; } = 256 * 1024;

    /// <summary>
    /// The defaults in this text are typed by hand, not taken from the properties, so changing an
    /// initialiser such as RateLimit = 20 means changing the matching line here too.
    /// </summary>
    public const string Usage = """
        Marlivo server: the game's cloud data, accounts and leaderboards over HTTP.

        usage: Marlivo.Server [options]
          --address URL            where to listen (default http://127.0.0.1:5080)
          --data-dir DIR           data folder (default: $XDG_DATA_HOME/marlivo-server, else ~/.local/share/marlivo-server;
                                   %APPDATA%\MarlivoServer on Windows)
          --storage ENGINE         sqlite (default: DIR/marlivo-server.db) or postgres
          --postgres CONNECTION    Npgsql connection string for --storage postgres; the environment variable
                                   MARLIVO_SERVER_PG is read when this is absent (keeps a password off the command line)
          --operator-key KEY       sets the operator key (also MARLIVO_OPERATOR_KEY); without one, a key is made on first
                                   start and written to DIR/operator.key (owner-only)
          --rate-limit N           requests a second per account, bursts of 2N (default 20)
          --signup-limit N         sign-ups a minute per client address (default 30)
          --token-lifetime SECONDS lifetime of a device token (default 3600)
          --keep-alive SECONDS     keep-alive interval of idle streams (default 30)
          --max-streams N          streams one device account may keep open on one instance (default 16)
          --min-match-seconds N    shortest match the leaderboard believes in (default 20)
          --max-match-gain N       most leaderboard points one match can add (default 82000)
          --redis HOST:PORT        Redis shared by several instances for the match queue and relay (default: none, one
                                   instance keeps them in memory)
          --match-message-limit N  largest relayed match message in bytes (default 8192)
          --match-rate-limit N     match messages a second per connection, bursts of 2N (default 20)
          --seat-timeout SECONDS   a match seat whose connection is silent this long has left (default 5)
          --help                   show this text
        """;

    /// <summary>Answers the options, or null with a message (and whether that message is the help text).</summary>
    public static ServerOptions? Parse(string[] args, out string? message, out bool help)
    {
        var options = new ServerOptions();
        message = null;
        help = false;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Tested only where an option name is expected: in "--data-dir --help" the second word
            // is taken as the folder. An error in an earlier argument returns before a later
            // --help is reached.
            if (arg is "--help" or "-h")
            {
                help = true;
                message = Usage;
                return null;
            }
            // Covers two mistakes at once. A final "--redis" gives "option --redis needs a value",
            // while "foo" gives "unknown argument foo" wherever it stands. An unknown name in last
            // place also gets the "needs a value" message, because names are not looked up until
            // the switch.
            if (i + 1 >= args.Length || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                message = arg.StartsWith("--", StringComparison.Ordinal) ? $"option {arg} needs a value" : $"unknown argument {arg}";
                return null;
            }
            // Steps past the value so that the loop goes on with the next name. Name and value
            // must be separate arguments: "--storage=sqlite" is treated as one long name and
            // matches no case.
            var value = args[++i];
            switch (arg)
            {
                case "--address": options.Address = value; break;
                case "--data-dir": options.DataDir = value; break;
                case "--storage": options.Storage = value; break;
                case "--postgres": options.PostgresConnection = value; break;
                case "--operator-key": options.OperatorKey = value; break;
                case "--redis": options.Redis = value; break;
                // When the guard fails, the switch moves on to the later case that lists the
                // numeric names. A new numeric option therefore belongs in both places, or a bad
                // value for it would be reported as an unknown option.
                case "--match-message-limit" when Positive(value, out var n): options.MatchMessageLimit = n; break;
                case "--match-rate-limit" when Positive(value, out var n): options.MatchRateLimit = n; break;
                case "--seat-timeout" when Positive(value, out var n): options.SeatTimeoutSeconds = n; break;
                case "--rate-limit" when Positive(value, out var n): options.RateLimit = n; break;
                case "--signup-limit" when Positive(value, out var n): options.SignupLimit = n; break;
                case "--token-lifetime" when Positive(value, out var n): options.TokenLifetimeSeconds = n; break;
                case "--keep-alive" when Positive(value, out var n): options.KeepAliveSeconds = n; break;
                case "--max-streams" when Positive(value, out var n): options.MaxStreamsPerAccount = n; break;
                // Zero is accepted here, unlike the options that go through Positive.
                case "--min-match-seconds" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n >= 0:
                    options.MinMatchSeconds = n; break;
                // Parsed as a long to match the property, so values above 2147483647 are allowed.
                case "--max-match-gain" when long.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0:
                    options.MaxMatchGain = n; break;
                case "--rate-limit" or "--signup-limit" or "--match-message-limit" or "--match-rate-limit" or "--seat-timeout" or "--token-lifetime" or "--keep-alive" or "--max-streams" or "--min-match-seconds" or "--max-match-gain":
                    message = $"option {arg} needs a positive whole number, not \"{value}\"";
                    return null;
                default:
                    message = $"unknown option {arg}";
                    return null;
            }
        }
        // Checked after the loop because the options may come in any order and a repeated one
        // overwrites the earlier value; only the final combination counts.
        if (options.Storage is not ("sqlite" or "postgres"))
        {
            message = $"unknown storage engine \"{options.Storage}\" (sqlite or postgres)";
            return null;
        }
        if (options.Storage == "postgres" && string.IsNullOrWhiteSpace(options.PostgresConnection))
        {
            message = "--storage postgres needs --postgres CONNECTION or MARLIVO_SERVER_PG";
            return null;
        }
        // "localhost:5080" does parse as an absolute URI, but with "localhost" as its scheme, so
        // the scheme test is what rejects it.
        if (!Uri.TryCreate(options.Address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            message = $"--address needs an http URL such as http://127.0.0.1:5080, not \"{options.Address}\"";
            return null;
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", " 5" and "1,000" fail, as do "0" and
    /// anything above 2147483647.
    /// </summary>
    private static bool Positive(string value, out int n) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    private static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "MarlivoServer");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset. With XDG_DATA_HOME=/srv/data the result is
        // /srv/data/marlivo-server.
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "marlivo-server");
    }
}
