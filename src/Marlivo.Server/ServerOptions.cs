/*
 * Holds the server's settings with their defaults and turns the command line and configuration
 * into one checked instance. Startup first passes the raw arguments to CheckArguments, then gives
 * Switches to the configuration's command-line source, then calls Bind and Urls on the merged
 * result. Mistakes come back as one printable line, not as exceptions. Property names are the
 * setting names: Bind finds them by reflection and Describe maps them back to switches for its
 * messages, so a new public property is a setting at once, while its short switch and its help
 * text have to be added by hand.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Options;

namespace Marlivo.Server;

/// <summary>
/// The server's settings, bound from the "Marlivo" section of the configuration: appsettings.json beside the
/// executable, environment variables (<c>Marlivo__RateLimit=40</c>), then the command line, the last one winning.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>
    /// Also the prefix of the environment variables and of the --Marlivo: options. ServerDataFolder
    /// spells it out again in its own constant, so a rename has to reach there too.
    /// </summary>
    public const string Section = "Marlivo";

    /// <summary>The framework's key of the listening addresses (<c>--urls</c>, <c>ASPNETCORE_URLS</c>, appsettings "urls").</summary>
    public const string UrlsKey = "urls";

    /// <summary>
    /// A loopback address: until --urls or its equivalents say otherwise, only this machine can
    /// connect.
    /// </summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>
    /// The initialisers are the defaults: Bind starts from a new instance and overwrites just the
    /// settings the configuration names.
    /// </summary>
    public string DataDir { get; set; } = DefaultDataDir();
    public string Storage { get; set; } = "sqlite";
    /// <summary>
    /// The environment variable is read as the default, so a PostgresConnection from any
    /// configuration source replaces it.
    /// </summary>
    public string? PostgresConnection { get; set; } = Environment.GetEnvironmentVariable("MARLIVO_SERVER_PG");
    /// <summary>
    /// Works like the connection string above: MARLIVO_OPERATOR_KEY counts only when the
    /// configuration gives no OperatorKey.
    /// </summary>
    public string? OperatorKey { get; set; } = Environment.GetEnvironmentVariable("MARLIVO_OPERATOR_KEY");
    /// <summary>
    /// Tokens added per second; the bucket holds twice as many, so the default allows a burst of
    /// 40.
    /// </summary>
    public int RateLimit { get; set; } = 20;
    /// <summary>
    /// Both the size of the bucket and its refill per minute, so unlike RateLimit it allows no
    /// double burst.
    /// </summary>
    public int SignupLimit { get; set; } = 30;
    public int TokenLifetimeSeconds { get; set; } = 3600;
    public int KeepAliveSeconds { get; set; } = 30;
    public int MaxStreamsPerAccount { get; set; } = 16;
    /// <summary>
    /// The one number Bind accepts as 0.
    /// </summary>
    public int MinMatchSeconds { get; set; } = 20;
    /// <summary>
    /// The one long among the settings, which is why Bind has a separate parse for that type.
    /// </summary>
    public long MaxMatchGain { get; set; } = 82_000;
    /// <summary>Redis (HOST:PORT) shared by instances for the match queue and relay; null: one instance, in memory.</summary>
    public string? Redis { get; set; }
    public int MatchMessageLimit { get; set; } = 8 * 1024;
    public int MatchRateLimit { get; set; } = 20;
    public int SeatTimeoutSeconds { get; set; } = 5;
    public int MatchConnectionsPerAccount { get; set; } = 4;
    public int MatchRoomsPerAccount { get; set; } = 1;
    public int InviteCodeSeconds { get; set; } = 600;
    /// <summary>
    /// This limit, the two below and DeviceRecordLimit have no short switch; on the command line
    /// they are given as --Marlivo:DeviceBodyLimit=65536.
    /// </summary>
    public int DeviceBodyLimit { get; set; } = 64 * 1024;
    public int ReportBodyLimit { get; set; } = 4 * 1024;
    /// <summary>
    /// Kestrel's own ceiling is set from this value plus one, and it applies to requests of every
    /// kind of caller.
    /// </summary>
    public int OperatorBodyLimit { get; set; } = 16 * 1024 * 1024;
    /// <summary>The largest player record a device may build up through several writes.</summary>
    public int DeviceRecordLimit { get; set; } = 256 * 1024;
    /// <summary>"text" (one line a message) or "json" (one JSON object a line, for a log collector).</summary>
    public string LogFormat { get; set; } = "text";
    /// <summary>Origins (scheme://host[:port]) whose pages may call the API from a browser, comma-separated; none: off.</summary>
    public string? CorsOrigins { get; set; }

    /// <summary>
    /// Null or blank gives an empty array, which means cross-origin calls are off. Mixed separators
    /// work: "a, b;c" gives three entries, because the empty piece between comma and space is
    /// removed.
    /// </summary>
    public string[] CorsOriginList() =>
        (CorsOrigins ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The command line's own names of the settings; any setting may also be given as --Marlivo:Name=value.</summary>
    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--address"] = UrlsKey,
        ["--urls"] = UrlsKey,
        ["--data-dir"] = Key(nameof(DataDir)),
        ["--storage"] = Key(nameof(Storage)),
        ["--postgres"] = Key(nameof(PostgresConnection)),
        ["--operator-key"] = Key(nameof(OperatorKey)),
        ["--rate-limit"] = Key(nameof(RateLimit)),
        ["--signup-limit"] = Key(nameof(SignupLimit)),
        ["--token-lifetime"] = Key(nameof(TokenLifetimeSeconds)),
        ["--keep-alive"] = Key(nameof(KeepAliveSeconds)),
        ["--max-streams"] = Key(nameof(MaxStreamsPerAccount)),
        ["--min-match-seconds"] = Key(nameof(MinMatchSeconds)),
        ["--max-match-gain"] = Key(nameof(MaxMatchGain)),
        ["--redis"] = Key(nameof(Redis)),
        ["--match-message-limit"] = Key(nameof(MatchMessageLimit)),
        ["--match-rate-limit"] = Key(nameof(MatchRateLimit)),
        ["--seat-timeout"] = Key(nameof(SeatTimeoutSeconds)),
        ["--match-connections"] = Key(nameof(MatchConnectionsPerAccount)),
        ["--match-rooms"] = Key(nameof(MatchRoomsPerAccount)),
        ["--invite-code-seconds"] = Key(nameof(InviteCodeSeconds)),
        ["--log-format"] = Key(nameof(LogFormat)),
        ["--cors-origins"] = Key(nameof(CorsOrigins)),
        // The framework's own.
        ["--environment"] = "environment",
    };

    /// <summary>
    /// Written by hand: a changed default, switch or setting name has to be repeated here, as
    /// nothing derives this text from the properties or from Switches.
    /// </summary>
    public const string Usage = """
        Marlivo server: the game's cloud data, accounts and leaderboards over HTTP.

        usage: Marlivo.Server [options]
          --urls URLS              where to listen, ';' between several (default http://127.0.0.1:5080; also
                                   ASPNETCORE_URLS); --address URL is the same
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
          --match-connections N    match connections one account may hold at once, on all instances (default 4)
          --match-rooms N          match rooms one account may sit in at once (default 1)
          --invite-code-seconds N  how long an invitation code stays open (default 600)
          --log-format FORMAT      text (default) or json: one JSON object a line
          --cors-origins ORIGINS   origins whose web pages may call the API (https://example.org, comma-separated;
                                   default: none, cross-origin calls are off)
          --environment NAME       the hosting environment (reads appsettings.NAME.json too)
          --help                   show this text

        Every setting may also come from appsettings.json beside the executable ("Marlivo": {"RateLimit": 40}), from an
        environment variable (Marlivo__RateLimit=40) or as --Marlivo:RateLimit=40; the command line wins, then the
        environment, then the file. Setting names: DataDir, Storage, PostgresConnection, OperatorKey, RateLimit,
        SignupLimit, TokenLifetimeSeconds, KeepAliveSeconds, MaxStreamsPerAccount, MinMatchSeconds, MaxMatchGain, Redis,
        MatchMessageLimit, MatchRateLimit, SeatTimeoutSeconds, MatchConnectionsPerAccount, MatchRoomsPerAccount,
        InviteCodeSeconds, DeviceBodyLimit, ReportBodyLimit, OperatorBodyLimit,
        DeviceRecordLimit, LogFormat, CorsOrigins.

        Probes: GET /healthz (the process runs), GET /readyz (the store, Redis and the change feed answer); metrics in
        the Prometheus text format at GET /metrics (operator key as a Bearer token).
        """;

    /// <summary>
    /// The colon is the configuration's level separator, so RateLimit becomes Marlivo:RateLimit;
    /// environment variables write it as a double underscore.
    /// </summary>
    private static string Key(string property) => Section + ":" + property;

    /// <summary>
    /// Checks the command line before the host reads it: answers the help text, an error line, or null when the
    /// arguments are fine. The framework's parser would take an unknown --name as a setting nobody reads.
    /// </summary>
    public static string? CheckArguments(string[] args, out bool help)
    {
        help = false;
        // Walks the arguments from left to right and stops at the first problem, so --help after
        // an unknown option yields the error and not the help.
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                help = true;
                return Usage;
            }
            // Values are skipped together with their option below, so whatever arrives here
            // without two dashes belongs to no option.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return $"unknown argument {arg}";
            // Cuts at the first equals sign only: in --postgres=Host=db the name is --postgres and
            // the rest is its value.
            var name = arg.Split('=', 2)[0];
            // The short names must match in case, the --Marlivo: form need not. That prefix is 10
            // characters, the section's 7 plus 3, so a longer name has at least one character
            // after the colon. Whether it names a real setting is left to Bind.
            if (!Switches.ContainsKey(name) && !(name.StartsWith("--" + Section + ":", StringComparison.OrdinalIgnoreCase) && name.Length > Section.Length + 3))
                return $"unknown option {name}";
            if (arg.Contains('='))
                continue;
            // Without this the framework's parser would silently ignore a last option that has no
            // value.
            if (i + 1 >= args.Length)
                return $"option {arg} needs a value";
            // Steps over the value unseen, even when it starts with dashes: in --redis --help the
            // second word is taken as the Redis address.
            i++;
        }
        return null;
    }

    /// <summary>Binds the "Marlivo" section; null with one line naming the setting when a value cannot be used.</summary>
    public static ServerOptions? Bind(IConfiguration configuration, out string? error)
    {
        // Checks names and number texts first, then binds, then applies the rules across settings.
        // The order matters: the binder throws on a number it cannot convert, and here that has to
        // become a line of text.
        error = null;
        var section = configuration.GetSection(Section);
        // Configuration keys ignore case, so the lookup must too: marlivo:ratelimit finds
        // RateLimit.
        var properties = typeof(ServerOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);
        // The children are the merged view of the sources, so a bad value that a later source
        // overrides is not reported.
        foreach (var child in section.GetChildren())
        {
            // Refusing unknown names catches a misspelt setting, which the binder would pass over,
            // leaving the default in force.
            if (!properties.TryGetValue(child.Key, out var property))
            {
                error = $"unknown setting {Section}:{child.Key}";
                return null;
            }
            // A key without a value of its own becomes empty text, which no number parse accepts.
            var text = child.Value ?? "";
            // The leaderboard's shortest match may be 0 (no time bound); every other number is positive.
            var least = property.Name == nameof(MinMatchSeconds) ? 0 : 1;
            // NumberStyles.None takes digits alone, so "-5", "82,000" and " 20" fail, and so does
            // 3000000000 for an int because it overflows. RateLimit "0" parses but is below 1;
            // MinMatchSeconds "0" passes. Properties that are neither int nor long are text and
            // pass here; the Validator looks at some of them.
            var ok = property.PropertyType == typeof(int) ? int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least
                : property.PropertyType != typeof(long) || (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var l) && l >= least);
            if (!ok)
            {
                // For RateLimit "0" this reads: option --rate-limit (Marlivo:RateLimit) needs a
                // positive whole number, not "0".
                error = $"{Describe(property.Name)} needs a {(least == 0 ? "whole number of 0 or more" : "positive whole number")}, not \"{text}\"";
                return null;
            }
        }
        var options = new ServerOptions();
        section.Bind(options);
        // FailureMessage is null on success, so error serves as both the message and the verdict.
        error = new Validator().Validate(null, options).FailureMessage;
        return error is null ? options : null;
    }

    /// <summary>The listening addresses; null with a line when one is not an http(s) URL.</summary>
    public static string[]? Urls(IConfiguration configuration, out string? error)
    {
        error = null;
        // Read from the root and not from the Marlivo section, since the key is the framework's
        // own; --address and --urls both end up here.
        var text = configuration[UrlsKey];
        var urls = (string.IsNullOrWhiteSpace(text) ? DefaultUrls : text).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var url in urls)
        {
            // Kestrel's wildcard hosts (http://*:80, http://+:80) are not URIs but are fine.
            var probe = url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
            // The scheme test is needed besides the parse: localhost:5080 is a valid absolute URI
            // whose scheme is "localhost".
            if (!Uri.TryCreate(probe, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            {
                error = $"--urls needs http URLs such as http://127.0.0.1:5080, not \"{url}\"";
                return null;
            }
        }
        return urls;
    }

    private static string Describe(string property)
    {
        var key = Key(property);
        // With no match, FirstOrDefault gives an empty pair whose Key is null. So DeviceBodyLimit
        // is described as "setting Marlivo:DeviceBodyLimit", while RateLimit gets its switch as
        // well.
        var flag = Switches.FirstOrDefault(s => string.Equals(s.Value, key, StringComparison.OrdinalIgnoreCase)).Key;
        return flag is null ? $"setting {key}" : $"option {flag} ({key})";
    }

    /// <summary>The rules across settings, run once at start.</summary>
    public sealed class Validator : IValidateOptions<ServerOptions>
    {
        /// <summary>
        /// Stops at the first broken rule, so the user sees one line at a time. Number ranges are
        /// not repeated here, because Bind has checked them by the time it calls this.
        /// </summary>
        public ValidateOptionsResult Validate(string? name, ServerOptions options)
        {
            // Exact in case on purpose of the startup code, which compares with "postgres" and
            // takes SQLite for anything else: "Postgres" is refused here instead of opening the
            // wrong engine.
            if (options.Storage is not ("sqlite" or "postgres"))
                return ValidateOptionsResult.Fail($"unknown storage engine \"{options.Storage}\" (sqlite or postgres)");
            // Startup relies on this when it passes the connection string to the store as not
            // null.
            if (options.Storage == "postgres" && string.IsNullOrWhiteSpace(options.PostgresConnection))
                return ValidateOptionsResult.Fail("--storage postgres needs --postgres CONNECTION or MARLIVO_SERVER_PG");
            // Looks for a blank name only; whether the folder can be used shows when startup
            // prepares it.
            if (string.IsNullOrWhiteSpace(options.DataDir))
                return ValidateOptionsResult.Fail("--data-dir needs a folder");
            // Startup treats whatever is not "json" as text, so a typo would go unnoticed without
            // this rule.
            if (options.LogFormat is not ("text" or "json"))
                return ValidateOptionsResult.Fail($"--log-format is text or json, not \"{options.LogFormat}\"");
            foreach (var origin in options.CorsOriginList())
            {
                // The left part is the normalised scheme, host and port, with the host in lower
                // case and a default port dropped. Comparing it with the entry refuses a path, a
                // capital in the host or an explicit :443 on https, none of which a browser's
                // Origin header contains. A trailing slash is tolerated.
                if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")
                    || uri.GetLeftPart(UriPartial.Authority) != origin.TrimEnd('/'))
                    return ValidateOptionsResult.Fail($"--cors-origins needs origins such as https://example.org, not \"{origin}\"");
            }
            return ValidateOptionsResult.Success;
        }
    }

    /// <summary>
    /// Marlivo__DataDir is not read here: it arrives through the configuration and replaces this
    /// default in Bind.
    /// </summary>
    private static string DefaultDataDir() => ServerDataFolder.Default(Environment.GetEnvironmentVariable);
}
