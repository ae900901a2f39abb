namespace Marlivo.Game.Tests.Domain;

/// <summary>Reference data kept beside the tests, found from the build output up to the repository.</summary>
internal static class Fixtures
{
    public static string Path(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "tests", "Marlivo.Game.Tests", "Fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"fixture '{name}' not found above {AppContext.BaseDirectory}");
    }
}
