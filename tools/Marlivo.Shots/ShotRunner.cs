using Marlivo.Engine;
using Marlivo.Engine.Raylib;

namespace Marlivo.Shots;

/// <summary>
/// Screenshots of the game for docs/screens: `xvfb-run -a dotnet run --project tools/Marlivo.Shots -- [names...]`
/// (all scenarios when none is named; `--list` names them; `--out DIR` writes elsewhere).
/// </summary>
public static class ShotRunner
{
    public const long MaxBytes = 400 * 1024;
    public const int Seed = 20240305;

    public static int Run(string[] args)
    {
        var outDir = Path.Combine(RepositoryRoot(), "docs", "screens");
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = Path.GetFullPath(args[++i]);
            else if (args[i] == "--list")
            {
                foreach (var s in Scenarios.All()) Console.WriteLine($"{s.Name,-24} {s.Description}");
                return 0;
            }
            else names.Add(args[i]);
        }
        var chosen = names.Count == 0 ? Scenarios.All() : names.Select(Scenarios.Find).ToList();
        Directory.CreateDirectory(outDir);
        Environment.SetEnvironmentVariable("MARLIVO_DB_KEY", "marlivo-screenshots");
        Log.MinimumConsoleLevel = LogLevel.Warning;

        var content = ResourceStore.FindContentRoot();
        using var host = new RaylibHost(new RaylibHostOptions { FontPath = Path.Combine(content, "fonts", "Lato-Regular.ttf"), Resizable = false });
        var failed = 0;
        foreach (var scenario in chosen)
        {
            try
            {
                using var session = new ShotSession(host, outDir, Seed);
                scenario.Run(session);
            }
            catch (Exception ex)
            {
                failed++;
                Console.Error.WriteLine($"{scenario.Name}: {ex.Message}");
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marlivo.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}

/// <summary>A named script that ends in one or more captures.</summary>
public sealed record Scenario(string Name, string Description, Action<ShotSession> Run);

/// <summary>
/// Every scenario. Each screen's owner adds its own in a file of this partial class by implementing
/// <see cref="AddGameplay"/> (or another partial method like it).
/// </summary>
public static partial class Scenarios
{
    public static List<Scenario> All()
    {
        var list = new List<Scenario>();
        AddFrame(list);
        AddGameplay(list);
        AddSpinner(list);
        AddMultiplayer(list);
        AddChallenges(list);
        AddEconomy(list);
        AddThemes(list);
        AddOnline(list);
        return list;
    }

    public static Scenario Find(string name)
        => All().FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"no scenario '{name}' (see --list)");

    static partial void AddGameplay(List<Scenario> list);
    static partial void AddSpinner(List<Scenario> list);
    static partial void AddMultiplayer(List<Scenario> list);
    static partial void AddChallenges(List<Scenario> list);
    static partial void AddEconomy(List<Scenario> list);
    static partial void AddThemes(List<Scenario> list);
    static partial void AddOnline(List<Scenario> list);
}
