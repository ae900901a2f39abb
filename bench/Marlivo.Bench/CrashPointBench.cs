using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marlivo.App;
using Marlivo.Core;
using Marlivo.Core.Entities.Match;
using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Infrastructure.Sqlite;
using Marlivo.Infrastructure.Sqlite.Repositories;

namespace Marlivo.Bench;

/// <summary>
/// Every crash point of every player action: each action runs in the built game (--act NAME) from the same prepared
/// data folder, once whole and once held at each of its durable writes in turn (--stop-at-write N) and killed there
/// with SIGKILL. After a restart the folder must hold the action wholly or not at all (coins, items, XP, marks, names,
/// matches and rounds), and the fault run's invariants must hold.
/// </summary>
public static partial class KillBench
{
    /// <summary>Runs of a kind (before, after) that must agree; leaves that differ between two of them are stamps.</summary>
    private const int ReferenceRuns = 2;

    private static int RunCrashPoints(string[] args, string game, int seed, bool keep)
    {
        var only = OptionText(args, "--actions");
        // An invited match needs a second game and a server: not one process's crash points.
        var actions = only is null ? ActionPlayer.Names.Where(n => !ActionPlayer.IsInvite(n)).ToArray() : only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var root = Directory.CreateTempSubdirectory("marlivo-crash-").FullName;
        Console.WriteLine($"crash points: {actions.Length} actions, SIGKILL before each of their durable writes, seed {seed}, folder {root}");
        var clock = Stopwatch.StartNew();
        var rows = new List<(string Action, int Points, int Torn, int Faults, string Note)>();
        try
        {
            var fresh = Path.Combine(root, "fresh");
            Directory.CreateDirectory(fresh);
            var first = Child.Start(game, fresh, ["--autoplay", "0", "--seed", seed.ToString(CultureInfo.InvariantCulture)]);
            if (!first.WaitForExit(TimeSpan.FromSeconds(120)) || first.ExitCode != 0)
            {
                Console.WriteLine($"  the first start did not end well (exit {first.ExitCodeText})");
                return 1;
            }
            foreach (var action in actions)
            {
                var row = CrashPointsOf(action, game, seed, fresh, root);
                rows.Add(row);
                Console.WriteLine($"  {action}: {row.Points} crash points, {row.Torn} torn, {row.Faults} other faults{(row.Note.Length > 0 ? " (" + row.Note + ")" : "")}, {clock.Elapsed.TotalSeconds:0} s");
            }
        }
        finally
        {
            if (!keep) Directory.Delete(root, recursive: true);
        }
        Console.WriteLine();
        Console.WriteLine($"{"action",-14} {"crash points",12} {"torn",6} {"faults",7}");
        foreach (var (action, points, torn, faults, _) in rows) Console.WriteLine($"{action,-14} {points,12} {torn,6} {faults,7}");
        var tornTotal = rows.Sum(r => r.Torn);
        var faultTotal = rows.Sum(r => r.Faults);
        Console.WriteLine($"actions {rows.Count}, crash points {rows.Sum(r => r.Points)}, torn {tornTotal}, other faults {faultTotal} ({clock.Elapsed.TotalSeconds:0} s)");
        return tornTotal == 0 && faultTotal == 0 ? 0 : 1;
    }

    private static (string Action, int Points, int Torn, int Faults, string Note) CrashPointsOf(string action, string game, int seed, string fresh, string root)
    {
        var prepared = Path.Combine(root, action, "prepared");
        CopyFolder(fresh, prepared);
        Prepare(prepared, action);
        var faults = 0;
        var runs = 0;
        string NextFolder()
        {
            var dir = Path.Combine(root, action, (++runs).ToString(CultureInfo.InvariantCulture));
            CopyFolder(prepared, dir);
            return dir;
        }

        // What a restart sees after a stop right before the action's first write (nothing of it happened), and after
        // the whole action, each twice: what differs between two runs of a kind is a stamp (a time, a new row's id),
        // compared by its presence only.
        var befores = new List<Dictionary<string, string>>();
        var afters = new List<Dictionary<string, string>>();
        var writes = -1;
        for (var i = 0; i < ReferenceRuns; i++)
        {
            var before = NextFolder();
            var first = HoldAndKill(game, before, action, seed, 1);
            if (!first.Reached)
                return (action, 0, 0, faults + 1, $"the action never reached its first write{(first.Errors.Count > 0 ? ": " + first.Errors[0] : "")}");
            faults += Restart(before, game, action, "crash point 1");
            befores.Add(Snapshot(before));

            var after = NextFolder();
            var whole = Child.Start(game, after, ["--act", action, "--seed", seed.ToString(CultureInfo.InvariantCulture)]);
            if (!whole.WaitForExit(TimeSpan.FromSeconds(180)) || whole.ExitCode != 0 || whole.Done is null)
            {
                foreach (var e in whole.Errors) Console.WriteLine($"  {action}: {e}");
                return (action, 0, 0, faults + 1, $"the whole action did not finish (exit {whole.ExitCodeText})");
            }
            writes = Math.Max(writes, whole.Done.Value);
            faults += whole.Errors.Count;
            faults += Restart(after, game, action, "after");
            afters.Add(Snapshot(after));
        }
        var stamps = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in new[] { befores, afters })
            foreach (var key in kind.SelectMany(s => s.Keys).Distinct())
                if (kind.Select(s => s.GetValueOrDefault(key)).Distinct().Count() > 1) stamps.Add(key);
        var beforeText = Describe(befores[0], stamps);
        var afterText = Describe(afters[0], stamps);
        if (beforeText == afterText) return (action, writes, 0, faults + 1, "the action changed nothing that is checked");

        var torn = 0;
        for (var point = 2; point <= writes; point++)
        {
            var dir = NextFolder();
            var held = HoldAndKill(game, dir, action, seed, point);
            // A run may make a write fewer than another (a background save that came later): then it ended whole.
            if (!held.Reached && held.Done is null)
            {
                faults++;
                Console.WriteLine($"  {action}, crash point {point}: never reached, and the action did not finish");
            }
            faults += Restart(dir, game, action, $"crash point {point}");
            var stored = Describe(Snapshot(dir), stamps);
            if (stored == beforeText || stored == afterText) continue;
            torn++;
            Console.WriteLine($"  {action}, crash point {point} ({held.Target}): torn; differs from before in {Difference(stored, beforeText)}; from after in {Difference(stored, afterText)}");
        }
        // Crash point 1 is the "before" itself: tried, and whole by what it is.
        return (action, writes, torn, faults, "");
    }

    /// <summary>Runs the action held before its write number <paramref name="point"/>, and kills it there with SIGKILL.</summary>
    private static (bool Reached, int? Done, string Target, List<string> Errors) HoldAndKill(string game, string dir, string action, int seed, int point)
    {
        var held = Child.Start(game, dir, ["--act", action, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--stop-at-write", point.ToString(CultureInfo.InvariantCulture)]);
        var reached = held.WaitForLine($"crash point {point}:", TimeSpan.FromSeconds(180));
        held.Kill();
        return (reached, held.Done, held.CrashTarget, held.Errors);
    }

    /// <summary>A start after the action (the repair runs), then the fault run's invariants; the number of faults.</summary>
    private static int Restart(string dir, string game, string action, string what)
    {
        var faults = 0;
        var check = Child.Start(game, dir, ["--autoplay", "0"]);
        if (!check.WaitForExit(TimeSpan.FromSeconds(120)) || check.ExitCode != 0)
        {
            faults++;
            Console.WriteLine($"  {action}, {what}: the start after it did not end well (exit {check.ExitCodeText})");
        }
        foreach (var e in check.Errors) Console.WriteLine($"  {action}, {what}, start: {e}");
        faults += check.Errors.Count;
        foreach (var (kind, text) in Check(dir, null, out _))
        {
            faults++;
            Console.WriteLine($"  {action}, {what}: {kind}: {text}");
        }
        return faults;
    }

    /// <summary>
    /// The state an action starts from: coins to spend, the rounds that a round end or a match close needs, and for the
    /// theme a theme current today (the last of the catalogue, whatever the date of the run).
    /// </summary>
    private static void Prepare(string dir, string action)
    {
        if (action == "theme")
        {
            var path = Path.Combine(dir, "cloud-database.json");
            var document = JsonNode.Parse(File.ReadAllText(path))!;
            var themes = document["DynamicThemeEntity"]!.AsArray();
            var popup = themes[themes.Count - 1]!["Popup"]!;
            popup["StartDate"] = DateTime.Now.AddDays(-1).ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);
            popup["EndDate"] = DateTime.Now.AddDays(30).ToString("dd/MM/yyyy", CultureInfo.InvariantCulture) + " 23:59:59";
            File.WriteAllText(path, document.ToJsonString());
        }
        InFolder(dir, rt =>
        {
            var users = new UserRepository(rt.Settings);
            var user = users.GetAll().First();
            user.Money = 490;
            users.Update(user);
            // Home opens the current theme's popup once a day: the first start has shown it already.
            if (action == "theme")
                foreach (var key in rt.Settings.Keys.Where(k => k.StartsWith(PromptRules.ThemePopupDayPrefix, StringComparison.Ordinal)).ToList())
                    rt.Settings.DeleteKey(key);
            var games = action switch { "round-end" => 3, "match-close" => 7, _ => 0 };
            if (action == "match-close")
            {
                // A spinner round that the close must carry over to the next match, whole.
                var spinner = RoundService.Start(rt.Data(), ModuleType.Rirov);
                spinner.SetTrophyType(TrophyType.Gold);
                spinner.SetTrophyType(TrophyType.Silver);
            }
            for (var g = 0; g < games; g++)
            {
                var rounds = RoundService.Start(rt.Data(), ModuleType.Classic);
                rounds.SetTrophyType(TrophyType.Gold);
                if (g % 4 != 3) continue;
                rounds.SetCurrentRoundFinished();
                if (!rounds.IsFinalMatch()) rounds.StartNewRound(null);
            }
            return 0;
        });
    }

    /// <summary>
    /// What a folder holds, leaf by leaf: every settings key (JSON values down to their fields), the matches in storage
    /// order and their rounds and trophies (ids replaced by the match's place). The questions seen are left out.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir) => InFolder(dir, rt =>
    {
        var leaves = new Dictionary<string, string>(StringComparer.Ordinal);
        var matches = new MatchRepository(rt).GetAll().ToList();
        var rounds = new RoundRepository(rt).GetAll().ToList();
        var trophies = new RoundTrophyRepository(rt).GetAll().ToList();
        var ids = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (var m = 0; m < matches.Count; m++)
        {
            var match = matches[m];
            ids[match.Id.ToString()] = $"match#{m}";
            leaves[$"db:match#{m}"] = $"active={match.Active} trophy={match.TrophyType} pending={match.RatingPending}";
            // A round with nothing in it yet carries nothing: the next game starts one where it is missing.
            var own = rounds.Where(r => r.MatchId == match.Id && (r.TrophyType != TrophyType.None || trophies.Any(t => t.RoundId == r.Id))).Select(r =>
                $"{r.ModuleType}:{r.TrophyType}:{string.Join("", trophies.Where(t => t.RoundId == r.Id).Select(t => t.TrophyType.ToString()[0]).Order())}").Order(StringComparer.Ordinal);
            leaves[$"db:match#{m}.rounds"] = string.Join(" ", own);
        }
        var orphans = rounds.Count(r => matches.All(m => m.Id != r.MatchId));
        if (orphans > 0) leaves["db:rounds without a match"] = orphans.ToString(CultureInfo.InvariantCulture);
        var settings = new SettingsStore(Path.Combine(dir, "settings.json"));
        foreach (var key in settings.Keys)
        {
            if (Pacing(key)) continue;
            var text = settings.GetString(key, "\u0000");
            if (text == "\u0000")
            {
                var number = settings.GetInt(key, int.MinValue);
                text = number != int.MinValue ? number.ToString(CultureInfo.InvariantCulture) : settings.GetFloat(key).ToString(CultureInfo.InvariantCulture);
            }
            Flatten($"settings:{key}", text, leaves);
        }
        foreach (var key in leaves.Keys.ToList())
            if (ids.TryGetValue(leaves[key], out var place)) leaves[key] = place;
        return leaves;
    });

    /// <summary>
    /// Keys that pace what the game shows or asks (the rating prompt's game count and pause, the last result, the XP last
    /// celebrated, the theme popup's countdown and day, the last category chosen, window and sound preferences): no
    /// result or reward of an action lives in them, each is written by its own one-key save, and a stop that loses one
    /// costs the player nothing. Left out of "the action happened wholly".
    /// </summary>
    private static bool Pacing(string key)
        => key is "RatingPopupCount" or PromptRules.LastResultLostKey or PromptRules.RatingLaterKey or "Score" or "DynamicThemePopup"
               or "Category" or "CategoryMultiplayer" or PlayerSettings.HowToPlayShownKey
           || key.StartsWith(PromptRules.ThemePopupDayPrefix, StringComparison.Ordinal)
           || PlayerSettings.Keys.Contains(key);

    private static void Flatten(string path, string text, Dictionary<string, string> leaves)
    {
        JsonNode? node = null;
        if (text.StartsWith('[') || text.StartsWith('{'))
        {
            try { node = JsonNode.Parse(text); }
            catch (System.Text.Json.JsonException) { }
        }
        if (node is null)
        {
            leaves[path] = text;
            return;
        }
        Walk(path, node);

        void Walk(string at, JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    foreach (var (k, v) in o) Walk($"{at}.{k}", v);
                    break;
                case JsonArray a:
                    for (var i = 0; i < a.Count; i++) Walk($"{at}[{i}]", a[i]);
                    break;
                default:
                    leaves[at] = n?.ToJsonString() ?? "null";
                    break;
            }
        }
    }

    /// <summary>The leaves as one text; a stamp counts only by being there.</summary>
    private static string Describe(Dictionary<string, string> leaves, HashSet<string> stamps)
        => string.Join("\n", leaves.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => stamps.Contains(p.Key) ? $"{p.Key} (present)" : $"{p.Key}={p.Value}"));

    private static string Difference(string a, string b)
    {
        var left = a.Split('\n').ToHashSet(StringComparer.Ordinal);
        var right = b.Split('\n').ToHashSet(StringComparer.Ordinal);
        var only = left.Except(right).Concat(right.Except(left).Select(l => "not " + l)).Take(6);
        return string.Join("; ", only);
    }

    private static T InFolder<T>(string dir, Func<Runtime, T> work)
    {
        var host = new HeadlessHost(dir);
        var rt = host.Runtime;
        try
        {
            GameServices.Register(rt);
            GameContent.Register(rt.Resources);
            var manager = new SceneObject("MarlivoManager");
            manager.AddComponent<MarlivoManager>();
            rt.AddRoot(manager);
            return work(rt);
        }
        finally
        {
            SqliteContextService.CloseAllConnections(rt);
            host.Dispose();
            if (Runtime.Current == rt) Runtime.Current = null;
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static string? OptionText(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    [GeneratedRegex(@"^action: \S+ done after (\d+) writes")]
    private static partial Regex DoneLine();

    [GeneratedRegex(@"^crash point \d+: (.*)$")]
    private static partial Regex CrashLine();
}
