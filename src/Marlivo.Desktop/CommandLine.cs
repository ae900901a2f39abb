/*
 * Turns the process's arguments into an immutable set of options, or into one error message. Parse
 * walks the arguments once from left to right, and each recognised option replaces the record with
 * a changed copy, so a repeated option keeps its last value. Whole numbers go through TryWhole,
 * which checks the range and words the error. Rules that tie two options together are tested only
 * after the walk, because the options may come in any order. A caller must look at the returned
 * bool first: after a failure the options hold just what was read before the problem.
 */
using System.Globalization;

namespace Marlivo.Desktop;

/// <summary>The executable's options; <see cref="Parse"/> reports the first problem instead of throwing.</summary>
public sealed record CommandLine
{
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means the option was not given, so 0 and negative numbers remain usable seeds.
    /// </summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>A registered scene to open instead of the first one (checks of single screens).</summary>
    public string? Scene { get; init; }
    /// <summary>Classic games to play by pressing the screens' buttons, then quit (fault runs of the data folder).</summary>
    public int? AutoPlay { get; init; }
    /// <summary>One player action to play by pressing the screens' buttons, then quit (crash-point runs).</summary>
    public string? Act { get; init; }
    /// <summary>With <see cref="Act"/>: hold the process before this durable write of the action, until it is killed.</summary>
    public int StopAtWrite { get; init; }
    /// <summary>With an invited match's act: the file the host writes the match's code to and the joiner reads it from.</summary>
    public string? CodeFile { get; init; }
    /// <summary>Quit once the first frame of this scene is drawn, printing when that was (start-up timing).</summary>
    public string? UntilScene { get; init; }
    /// <summary>The server to play online against in this run (wins over the server_url setting).</summary>
    public Uri? Server { get; init; }
    /// <summary>
    /// Switches off the checks on combined options in Parse, but a bad value or unknown option
    /// beside it is still an error.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>
    /// The indentation of the closing quotes is cut from each line. Nothing links this text to
    /// Parse, so a new or changed option has to be edited in both.
    /// </summary>
    public const string Usage = """
        Usage: Marlivo [options]

          --data-dir DIR     keep settings and saved data in DIR instead of the per-user data folder
          --seed N           seed the shared random generator (replays a run)
          --headless         run the game loop without a window (manual clock, no sound)
          --frames N         exit after N frames
          --screenshot FILE  write a PNG of the last frame to FILE at exit (needs the window)
          --scene NAME       open the registered scene NAME instead of the first one (e.g. Placeholder)
          --until-scene NAME quit when the first frame of scene NAME is drawn, printing how long after the start
          --server URL       play online against the Marlivo server at URL (e.g. http://127.0.0.1:5080) in this run;
                             without it the server_url setting is used, and without that the game is offline
          --autoplay N       play N classic games by pressing the screens' buttons, then quit (0: start up, open
                             the classic selection once, quit)
          --act NAME         play one player action by pressing the screens' buttons, then quit (purchase,
                             coin-pack, power-up, challenge, gift, theme, name, reset, game-end, round-end,
                             match-close, invite-host, invite-join), or mix: actions of every mode one after another, N of them with
                             --autoplay N, else until the process is stopped
          --stop-at-write N  with --act: hold before the action's Nth durable write until the process is killed
          --code-file FILE   with --act invite-host: write the private match's code to FILE; with invite-join:
                             read the code from FILE and join (both play the match to its end, in real time)
          --help             show this text

        Data folder: $XDG_DATA_HOME/marlivo or ~/.local/share/marlivo (Linux, macOS), %APPDATA%\Marlivo (Windows).
        In the window, F12 writes a screenshot to the data folder's screenshots/ folder.
        """;

    /// <summary>
    /// Returns true with a null error, or false with the message for the first problem met. An
    /// empty list succeeds and leaves the defaults.
    /// </summary>
    public static bool Parse(IReadOnlyList<string> args, out CommandLine options, out string? error)
    {
        options = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value = null;
            // Options that take a value must be listed here as well as in the switch. One left out
            // would reach its case with a null value, and its value would then be read as an
            // option of its own.
            if (arg is "--data-dir" or "--screenshot" or "--seed" or "--frames" or "--scene" or "--until-scene" or "--autoplay" or "--server" or "--act" or "--stop-at-write" or "--code-file")
            {
                // A following "--" word counts as a missing value, so "--seed --headless" reports
                // that --seed needs one. A single dash passes, which lets "--seed -5" through.
                if (i + 1 >= args.Count || string.IsNullOrEmpty(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{arg} needs a value";
                    return false;
                }
                // Steps over the value so that the loop does not take it for the next option.
                value = args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--until-scene":
                    options = options with { UntilScene = value };
                    break;
                case "--server":
                    if (!Marlivo.Game.Online.Server.ServerSelection.TryParse(value, out var server, out var problem))
                    {
                        error = $"--server needs the server's address, like http://127.0.0.1:5080 ('{value}': {problem})";
                        return false;
                    }
                    options = options with { Server = server };
                    break;
                case "--seed":
                    // The value cannot be null here, since the check above the switch has already
                    // returned if it was missing. On success TryWhole sets error back to null,
                    // which loses nothing because an earlier error would have ended the walk.
                    if (!TryWhole(arg, value!, int.MinValue, int.MaxValue, "a whole number", out var seed, out error)) return false;
                    options = options with { Seed = (int)seed };
                    break;
                case "--autoplay":
                    if (!TryWhole(arg, value!, 0, int.MaxValue, "a whole number of games", out var games, out error)) return false;
                    options = options with { AutoPlay = (int)games };
                    break;
                case "--act":
                    // The comparison is exact, including case; Mix is accepted beside the listed
                    // names.
                    if (value != Marlivo.App.ActionPlayer.Mix && Array.IndexOf(Marlivo.App.ActionPlayer.Names, value) < 0)
                    {
                        error = $"--act needs one of: {string.Join(", ", Marlivo.App.ActionPlayer.Names)}, {Marlivo.App.ActionPlayer.Mix} (not '{value}')";
                        return false;
                    }
                    options = options with { Act = value };
                    break;
                case "--code-file":
                    options = options with { CodeFile = value };
                    break;
                case "--stop-at-write":
                    // Starts at 1, so a StopAtWrite of 0 can only mean that the option was not
                    // given.
                    if (!TryWhole(arg, value!, 1, int.MaxValue, "a positive whole number", out var write, out error)) return false;
                    options = options with { StopAtWrite = (int)write };
                    break;
                case "--frames":
                    if (!TryWhole(arg, value!, 1, long.MaxValue, "a positive whole number", out var frames, out error)) return false;
                    options = options with { Frames = frames };
                    break;
                // Also catches stray words and the "--seed=5" form, as a value has to be a
                // separate argument.
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        if (options is { Headless: true, Screenshot: not null, Help: false })
        {
            error = "--screenshot needs the window; it cannot be used with --headless";
            return false;
        }
        if (options is { StopAtWrite: > 0, Act: null, Help: false })
        {
            error = "--stop-at-write counts the writes of an action; it needs --act";
            return false;
        }
        // The two sides must agree: an invite act with a code file, or neither. When they differ,
        // a missing file means the act is an invite, otherwise the file came without one, and the
        // message follows from that.
        if (!options.Help && Marlivo.App.ActionPlayer.IsInvite(options.Act) != (options.CodeFile is not null))
        {
            error = options.CodeFile is null ? $"--act {options.Act} needs --code-file" : "--code-file is for --act invite-host or invite-join";
            return false;
        }
        if (options is { Headless: true, UntilScene: not null, Help: false })
        {
            error = "--until-scene times the window; it cannot be used with --headless";
            return false;
        }
        return true;
    }

    /// <summary>The option's value as a whole number from <paramref name="min"/> to <paramref name="max"/> (a sign only where min is negative).</summary>
    private static bool TryWhole(string arg, string value, long min, long max, string what, out long number, out string? error)
    {
        // NumberStyles.None takes digits alone, so "+5", "-5" and " 5" fail where min is 0 or
        // more. With a negative min, "-5" and "+5" both parse.
        var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        // Parsing as long lets the range test see values too big for an int: 3000000000 parses,
        // then fails against int.MaxValue, so the callers' casts to int never cut a number short.
        // Text beyond long's own range fails in TryParse and gets the same message.
        if (long.TryParse(value, style, CultureInfo.InvariantCulture, out number) && number >= min && number <= max)
        {
            error = null;
            return true;
        }
        error = $"{arg} needs {what}, not '{value}'";
        return false;
    }
}
