/*
 * Runs the catalogue's drawing jobs one by one and writes each result as a PNG under the given
 * folder, then prints a summary. Without a prefix it also writes slices.json; a missing folder
 * argument ends the run with exit code 1.
 */
using System.Diagnostics;
using System.Text;
using Marlivo.ArtGen;

// Regenerates every picture of the game: dotnet run --project tools/Marlivo.ArtGen -- content/images [filter]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Marlivo.ArtGen <output-folder> [name-prefix]");
    return 1;
}

string root = Path.GetFullPath(args[0]);
string? only = args.Length > 1 ? args[1] : null;

var jobs = Catalogue.All();
long total = 0;
var clock = Stopwatch.StartNew();
foreach (var (name, make) in jobs)
{
    // The prefix is case-sensitive and includes the folder, so "themes/natal/" selects only the
    // pictures of that theme.
    if (only != null && !name.StartsWith(only, StringComparison.Ordinal)) continue;
    var canvas = make();
    var bytes = canvas.ToPng();
    string path = Path.Combine(root, name.Replace('/', Path.DirectorySeparatorChar) + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    total += bytes.Length;
    Console.WriteLine($"{name,-28} {canvas.Width,4}x{canvas.Height,-4} {bytes.Length / 1024.0,8:F1} KiB");
}

if (only == null)
{
    var json = new StringBuilder("{\n");
    var slices = Catalogue.Slices;
    int i = 0;
    foreach (var (name, b) in slices)
    {
        json.Append($"  \"{name}\": [{b[0]}, {b[1]}, {b[2]}, {b[3]}]");
        // The counter is raised before the test, so the last entry gets no comma, which JSON would
        // reject.
        json.Append(++i < slices.Count ? ",\n" : "\n");
    }
    json.Append("}\n");
    File.WriteAllText(Path.Combine(root, "slices.json"), json.ToString());
}

Console.WriteLine($"{jobs.Count} pictures, {total / 1024.0 / 1024.0:F2} MiB, {clock.Elapsed.TotalSeconds:F1} s");
return 0;
