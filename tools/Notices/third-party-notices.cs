// Writes the third-party notices of a published build: every library the build ships (read from its .deps.json),
// with its version, its licence and the licence's text. The texts come from the packages in the local NuGet cache:
// a licence file the package carries, else the text of the licence its expression names (build/licenses/), with
// the package's copyright line. A library whose licence cannot be told stops the script: a build is not shipped
// with a notice missing.
// Run from the repository root:  dotnet run tools/Notices/third-party-notices.cs -- <app.deps.json> <output> <title>
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: third-party-notices.cs <app.deps.json> <output file> <title line>");
    return 2;
}
string cache = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set
    ? set
    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
string templates = Path.Combine("build", "licenses");

// Packages that name no licence of their own: the licence their authors give their sibling packages, which are
// ports of the same public-domain C library.
var unnamed = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
{
    ["StbImageWriteSharp"] = "Unlicense OR MIT",
    ["StbTrueTypeSharp"] = "Unlicense OR MIT",
};

// Packages whose licence is a file: the licence's name for the list. The OpenAL package's file covers only the parts
// under BSD terms; the library it carries, OpenAL Soft, is under the LGPL, whose text is added.
var fileLicences = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
{
    ["MonoGame.Library.SDL"] = "Zlib (SDL2)",
    ["MonoGame.Library.OpenAL"] = "LGPL-2.1-or-later (OpenAL Soft), parts BSD-3-Clause",
    ["NVorbis"] = "MIT",
};
var alsoUnder = new Dictionary<string, (string spdx, string note)>(StringComparer.OrdinalIgnoreCase)
{
    ["MonoGame.Library.OpenAL"] = ("LGPL-2.1", "OpenAL Soft, the sound library this package carries (libopenal.so on Linux, openal.dll on Windows), is under the GNU Lesser General Public License, version 2.1 or later. It is shipped unchanged and loaded at run time, so it can be replaced by another build of the same library. Its source code is published by the OpenAL Soft project."),
};

using var deps = JsonDocument.Parse(File.ReadAllText(args[0]));
var shipped = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
foreach (var target in deps.RootElement.GetProperty("targets").EnumerateObject())
{
    foreach (var library in target.Value.EnumerateObject())
    {
        bool hasFiles = library.Value.TryGetProperty("runtime", out _) || library.Value.TryGetProperty("native", out _);
        if (hasFiles)
        {
            shipped.Add(library.Name);
        }
    }
}

var entries = new List<(string name, string version, string licence, string text)>();
var failures = new List<string>();
foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
{
    string type = library.Value.GetProperty("type").GetString() ?? "";
    if ((type != "package" && type != "runtimepack") || !shipped.Contains(library.Name))
    {
        continue;
    }
    string[] parts = library.Name.Split('/');
    string id = parts[0].StartsWith("runtimepack.", StringComparison.Ordinal) ? parts[0]["runtimepack.".Length..] : parts[0];
    string version = parts[1];
    string folder = Path.Combine(cache, id.ToLowerInvariant(), version);
    string? nuspecPath = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.nuspec").FirstOrDefault() : null;
    if (nuspecPath == null)
    {
        failures.Add($"{id} {version}: not in the package cache ({folder})");
        continue;
    }
    var metadata = XDocument.Load(nuspecPath).Root!.Elements().First(e => e.Name.LocalName == "metadata");
    string? Meta(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
    var licenceElement = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
    string copyright = Meta("copyright") is { Length: > 0 } c ? c : "Copyright (c) " + (Meta("authors") ?? id);
    string name = Meta("id") ?? id;

    string? expression = null;
    var text = new StringBuilder();
    if (licenceElement?.Attribute("type")?.Value == "file")
    {
        text.Append(File.ReadAllText(Path.Combine(folder, licenceElement.Value.Trim())));
        expression = fileLicences.GetValueOrDefault(id, "the text below");
    }
    else
    {
        expression = licenceElement?.Value.Trim() ?? FromUrl(Meta("licenseUrl")) ?? unnamed.GetValueOrDefault(id);
        string? own = Directory.GetFiles(folder).FirstOrDefault(f => Path.GetFileName(f).StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase));
        if (own != null)
        {
            text.Append(File.ReadAllText(own));
        }
        else if (expression != null)
        {
            foreach (string spdx in expression.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t.Trim('(', ')')).Where(t => t is not ("OR" or "AND" or "WITH")))
            {
                string template = Path.Combine(templates, spdx + ".txt");
                if (!File.Exists(template))
                {
                    failures.Add($"{id} {version}: no text for the licence {spdx} ({template})");
                    continue;
                }
                if (text.Length > 0)
                {
                    text.Append("\n---- or ----\n\n");
                }
                text.Append(File.ReadAllText(template).Replace("{copyright}", copyright));
            }
        }
        if (unnamed.ContainsKey(id) && licenceElement == null)
        {
            text.Insert(0, "The package names no licence; its authors publish their ports of the same public-domain library under " + expression + ".\n\n");
        }
    }
    if (expression == null || text.Length == 0)
    {
        failures.Add($"{id} {version}: the package names no licence");
        continue;
    }
    if (alsoUnder.TryGetValue(id, out var also))
    {
        text.Append("\n\n---- ").Append(also.note).Append(" ----\n\n").Append(File.ReadAllText(Path.Combine(templates, also.spdx + ".txt")));
    }
    // The runtime's own notices for what it contains.
    foreach (string notices in Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase)))
    {
        text.Append("\n\n---- notices of the components it contains ----\n\n").Append(File.ReadAllText(notices));
    }
    entries.Add((name, version, expression, text.ToString().TrimEnd()));
}

if (failures.Count > 0)
{
    foreach (string failure in failures)
    {
        Console.Error.WriteLine("third-party notices: " + failure);
    }
    return 1;
}

entries.Sort((a, b) => string.Compare(a.name, b.name, StringComparison.OrdinalIgnoreCase));
var output = new StringBuilder();
output.AppendLine(args[2]).AppendLine();
output.AppendLine("This game ships the libraries below. Each is named with its version and licence, and the licence's");
output.AppendLine("full text follows the list.").AppendLine();
foreach (var e in entries)
{
    output.AppendLine($"  {e.name} {e.version}: {e.licence}");
}
foreach (var e in entries)
{
    output.AppendLine().AppendLine(new string('=', 78)).AppendLine($"{e.name} {e.version}").AppendLine($"Licence: {e.licence}").AppendLine(new string('=', 78)).AppendLine();
    output.AppendLine(e.text.Replace("\r\n", "\n"));
}
File.WriteAllText(args[1], output.ToString());
Console.WriteLine($"{entries.Count} libraries named in {args[1]}");
return 0;

static string? FromUrl(string? url) => url?.ToLowerInvariant() switch
{
    null => null,
    var u when u.Contains("ms-pl") => "MS-PL",
    var u when u.EndsWith("/mit") || u.Contains("licenses/mit") => "MIT",
    var u when u.Contains("apache") => "Apache-2.0",
    _ => null,
};
