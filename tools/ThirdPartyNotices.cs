// Writes THIRD-PARTY-NOTICES.md for a published build from what is in it: the packages of its deps.json whose files
// ship, each with the licence its own package record states, and the .NET runtime's files. A file that ships and that
// no package names, or a licence without a text in licenses/, stops the build with one line.
//
//   dotnet run tools/ThirdPartyNotices.cs -- PUBLISH_FOLDER PACKAGES_FOLDER
//
// PUBLISH_FOLDER holds Marlivo.deps.json and licenses/; PACKAGES_FOLDER is NuGet's global packages folder.
using System.Text;
using System.Text.Json.Nodes;
using System.Xml.Linq;

// Exit codes tell the calling script what happened: 2 for a wrong argument count, 1 for a
// NoticeException, 0 once the notices are written.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: dotnet run tools/ThirdPartyNotices.cs -- PUBLISH_FOLDER PACKAGES_FOLDER");
    return 2;
}
var folder = Path.GetFullPath(args[0]);
var packages = args[1];
try
{
    // The whole text is built and checked before anything is written, so a NoticeException leaves
    // an existing notices file as it was.
    var notices = Notices.Build(folder, packages);
    File.WriteAllText(Path.Combine(folder, "THIRD-PARTY-NOTICES.md"), notices);
    return 0;
}
catch (NoticeException e)
{
    Console.Error.WriteLine("ThirdPartyNotices: " + e.Message);
    return 1;
}

/// <summary>
/// Throw this for a problem that should end the run as one line on stderr with exit code 1; the
/// top-level catch handles no other exception type.
/// </summary>
internal sealed class NoticeException(string message) : Exception(message);

internal static class Notices
{
    // The texts in licenses/ for the licence expressions the packages use.
    private static readonly Dictionary<string, string> Texts = new(StringComparer.OrdinalIgnoreCase)
    {
        ["MIT"] = "licenses/MIT.txt",
        ["Apache-2.0"] = "licenses/Apache-2.0.txt",
        ["Zlib"] = "licenses/Zlib.txt",
        ["BSD-3-Clause"] = "licenses/BSD-3-Clause.txt",
    };

    // What the game's own build adds beside the packages' files.
    private static readonly string[] OwnFiles =
        ["Marlivo", "Marlivo.exe", "Marlivo.deps.json", "Marlivo.runtimeconfig.json", "THIRD-PARTY-NOTICES.md",
         "marlivo.desktop", "marlivo.png", "install-desktop-entry.sh"];

    /// <summary>
    /// Matches two lists: the files in the publish folder and the assets that deps.json assigns to
    /// each library. Each match makes a file "named"; a package with matches gets a table row, and
    /// a runtime pack's files go to their own section. Returns the Markdown without writing it, and
    /// throws NoticeException when a check fails.
    /// </summary>
    public static string Build(string folder, string packagesRoot)
    {
        var depsFile = Path.Combine(folder, "Marlivo.deps.json");
        if (!File.Exists(depsFile)) throw new NoticeException($"{depsFile} is missing: publish first");
        var deps = JsonNode.Parse(File.ReadAllText(depsFile))!;
        var libraries = deps["libraries"]!.AsObject();
        // A publish for one platform lists a bare framework target first and the platform's own
        // target, with the assets, after it, hence Last().
        var target = deps["targets"]!.AsObject().Last().Value!.AsObject();

        // Paths are made relative with forward slashes so that they compare equal to the names
        // from ShippedName on every system: `fr\A.resources.dll` becomes `fr/A.resources.dll`. The
        // comparison is case-sensitive.
        var shipped = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("content/", StringComparison.Ordinal) && !f.StartsWith("licenses/", StringComparison.Ordinal))
            .ToHashSet(StringComparer.Ordinal);
        // Starts with the game's own files and grows with each library below.
        // THIRD-PARTY-NOTICES.md is among them, so a second run over the same folder doesn't stop
        // on its own output.
        var named = new HashSet<string>(OwnFiles, StringComparer.Ordinal);

        var rows = new List<string>();
        var runtime = new List<string>();
        string? runtimeName = null;
        // Sorting by key keeps the row order independent of the order in deps.json.
        foreach (var (key, entry) in target.OrderBy(p => p.Key, StringComparer.OrdinalIgnoreCase))
        {
            var type = (string?)libraries[key]?["type"];
            // An entry may lack any of the three asset groups, which then count as empty. Assets
            // that were not published are dropped here, and a name found in two groups is listed
            // once.
            var files = new[] { "runtime", "native", "resources" }
                .SelectMany(kind => entry?[kind]?.AsObject().Select(p => ShippedName(p.Key, p.Value, kind)) ?? [])
                .Where(shipped.Contains).Distinct().OrderBy(f => f, StringComparer.Ordinal).ToList();
            // Must come before the skips below: the files of projects and runtime packs get no
            // package row, but they still have to count as named in the check for strangers.
            named.UnionWith(files);
            // A library with no file in the build needs no notice, so its licence is never looked
            // up and can't stop the build.
            if (files.Count == 0) continue;
            var (id, version) = Split(key);
            if (type == "project") continue;
            if (type == "runtimepack")
            {
                runtimeName = $"{id.Replace("runtimepack.", "", StringComparison.Ordinal)} {version}";
                runtime.AddRange(files);
                continue;
            }
            var (licence, copyright) = Licence(packagesRoot, id, version);
            var texts = TextsOf(licence, id).Select(t => $"`{t}`");
            rows.Add($"| {id} | {version} | {licence}{(copyright.Length > 0 ? ", " + copyright : "")} | {string.Join(", ", texts)} | {string.Join(", ", files.Select(f => $"`{f}`"))} |");
        }

        var strangers = shipped.Where(f => !named.Contains(f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (strangers.Count > 0)
            throw new NoticeException($"files ship that no package of Marlivo.deps.json names: {string.Join(", ", strangers)}");
        // The texts in use are found by searching the finished rows for the paths in Texts, so a
        // row must contain the path exactly as Texts spells it.
        foreach (var text in rows.SelectMany(r => Texts.Values.Where(r.Contains)).Distinct())
            if (!File.Exists(Path.Combine(folder, text)))
                throw new NoticeException($"{text} is named but not in the build");

        var md = new StringBuilder();
        md.AppendLine("# Software inside this package");
        md.AppendLine();
        md.AppendLine("Marlivo ships with the parts below; each keeps its own licence, whose text is in `licenses/`. This list is made");
        md.AppendLine("from the files of this build by tools/package.sh (the packages of `Marlivo.deps.json` whose files are here, with");
        md.AppendLine("the licence and copyright each package states).");
        md.AppendLine();
        md.AppendLine("## Packages");
        md.AppendLine();
        md.AppendLine("| package | version | licence | text | files here |");
        md.AppendLine("| --- | --- | --- | --- | --- |");
        foreach (var row in rows) md.AppendLine(row);
        md.AppendLine();
        md.AppendLine("## Inside the native libraries and the content");
        md.AppendLine();
        md.AppendLine("| part | where | licence | text |");
        md.AppendLine("| --- | --- | --- | --- |");
        md.AppendLine("| raylib, the native library | the native files of Raylib-cs | zlib | `licenses/Zlib.txt` |");
        md.AppendLine("| SQLCipher, © Zetetic, LLC | the native files of SQLitePCLRaw.lib.e_sqlcipher | BSD-style (3-clause) | `licenses/BSD-3-Clause.txt` |");
        md.AppendLine("| SQLite | the native files of SQLitePCLRaw.lib.e_sqlcipher | public domain | – |");
        md.AppendLine("| Lato font | `content/fonts/` | SIL Open Font License 1.1 | `content/fonts/LICENSE-Lato.txt` |");
        // The name is set only when a runtime pack has files in the folder, so a build that relies
        // on an installed runtime gets no such section.
        if (runtimeName is not null)
        {
            md.AppendLine();
            md.AppendLine("## The .NET runtime");
            md.AppendLine();
            md.AppendLine($"{runtimeName} (self-contained): MIT, with the notices of its own parts, in `licenses/dotnet-LICENSE.TXT` and");
            md.AppendLine($"`licenses/dotnet-THIRD-PARTY-NOTICES.TXT`. Its {runtime.Count} files here:");
            md.AppendLine();
            md.AppendLine(string.Join(", ", runtime.Select(f => $"`{f}`")) + ".");
        }
        return md.ToString();
    }

    // A deps.json asset is published under its file name; a satellite resource keeps its culture's folder.
    private static string ShippedName(string asset, JsonNode? info, string kind)
    {
        // `runtimes/linux-x64/native/libfoo.so` gives `libfoo.so`; `lib/net8.0/fr/A.resources.dll`
        // with locale `fr` gives `fr/A.resources.dll`.
        var name = asset.Split('/').Last();
        return kind == "resources" && (string?)info?["locale"] is { Length: > 0 } locale ? $"{locale}/{name}" : name;
    }

    private static (string Id, string Version) Split(string key)
    {
        // Keys have the form `Some.Package/1.2.3`; the key must contain a slash, or the slicing
        // throws.
        var slash = key.LastIndexOf('/');
        return (key[..slash], key[(slash + 1)..]);
    }

    private static (string Licence, string Copyright) Licence(string packagesRoot, string id, string version)
    {
        // NuGet's global folder uses lower-case names for ids and versions, which matters on a
        // case-sensitive file system.
        var folder = Path.Combine(packagesRoot, id.ToLowerInvariant(), version.ToLowerInvariant());
        var nuspec = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.nuspec").FirstOrDefault() : null;
        if (nuspec is null) throw new NoticeException($"no package record (.nuspec) of {id} {version} under {packagesRoot}");
        // Elements are matched by local name because the XML namespace of a .nuspec differs
        // between schema versions.
        var metadata = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string Field(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() ?? "";
        // Only a licence of type `expression` is accepted; a package that gives a licence file or
        // just a URL ends in the exception below.
        var licence = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license" && (string?)e.Attribute("type") == "expression")?.Value.Trim();
        if (string.IsNullOrEmpty(licence)) throw new NoticeException($"{id} {version} states no licence expression");
        return (licence, Field("copyright").Replace("|", "/", StringComparison.Ordinal));
    }

    // One text for an "A OR B" choice (the first known), every text for "A AND B".
    private static List<string> TextsOf(string expression, string id)
    {
        var parts = expression.Replace("(", "", StringComparison.Ordinal).Replace(")", "", StringComparison.Ordinal);
        if (parts.Contains(" OR ", StringComparison.Ordinal))
        {
            // `Foo OR MIT` gives only the MIT text, since Foo is not a key of Texts; with two
            // known licences the one written first wins.
            var known = parts.Split(" OR ").Select(p => p.Trim()).FirstOrDefault(Texts.ContainsKey);
            return known is null ? throw new NoticeException($"no text in licenses/ for {id}'s licence {expression}") : [Texts[known]];
        }
        // A single licence passes through here too, as a split with one part. `MIT AND Zlib` gives
        // both texts, and one unknown part is enough to throw.
        return parts.Split(" AND ").Select(p => p.Trim())
            .Select(p => Texts.TryGetValue(p, out var t) ? t : throw new NoticeException($"no text in licenses/ for {id}'s licence {expression}"))
            .ToList();
    }
}
