using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Nestward.Packaging;

/// <summary>
/// The notices every archive carries for what it ships of others' work: each NuGet package and
/// the .NET runtime a publish folder's <c>.deps.json</c> lists, with its licence as the package
/// states it (an SPDX expression or its licence file), its authors, copyright and home page,
/// and the licence and notice files the package holds.
/// </summary>
public static class ThirdPartyNotices
{
    private static readonly string[] NoticeFilePrefixes = { "LICENSE", "LICENCE", "THIRD-PARTY-NOTICES", "NOTICE" };

    /// <summary>The NuGet packages folder as restore uses it: NUGET_PACKAGES, else ~/.nuget/packages.</summary>
    public static string PackagesFolder() =>
        Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set ? set
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    /// <summary>The notices for the libraries in <paramref name="depsJson"/>; throws when a package is not in the packages folder.</summary>
    public static string Write(string depsJson, string packagesFolder)
    {
        var text = new StringBuilder();
        text.Append("Nestward ships the following software of others, each under its own licence.\n");
        foreach (var (id, version) in Libraries(depsJson))
        {
            var folder = Path.Combine(packagesFolder, id.ToLowerInvariant(), version.ToLowerInvariant());
            if (!Directory.Exists(folder))
                throw new DirectoryNotFoundException($"{depsJson}: {id} {version} is not in {packagesFolder}; restore the game first");
            text.Append("\n").Append('=', 78).Append('\n').Append($"{id} {version}\n");
            var nuspec = Directory.EnumerateFiles(folder, "*.nuspec").FirstOrDefault();
            if (nuspec != null) AppendMetadata(text, XDocument.Load(nuspec));
            foreach (var file in Directory.EnumerateFiles(folder).Where(IsNoticeFile).Order(StringComparer.Ordinal))
                text.Append($"\n--- {Path.GetFileName(file)}\n").Append(File.ReadAllText(file).Replace("\r\n", "\n").TrimEnd()).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The packages and runtime packs a deps file lists, by id and version; the game's own projects are not among them.</summary>
    public static IEnumerable<(string Id, string Version)> Libraries(string depsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(depsJson));
        if (!doc.RootElement.TryGetProperty("libraries", out var libraries))
            throw new InvalidDataException($"{depsJson}: no 'libraries'");
        foreach (var library in libraries.EnumerateObject())
        {
            var type = library.Value.TryGetProperty("type", out var t) ? t.GetString() : null;
            if (type is not ("package" or "runtimepack")) continue;
            var name = library.Name;
            int slash = name.LastIndexOf('/');
            if (slash <= 0) throw new InvalidDataException($"{depsJson}: library '{name}' has no version");
            var id = name[..slash];
            // A self-contained publish names the runtime "runtimepack.<pack id>".
            if (type == "runtimepack" && id.StartsWith("runtimepack.", StringComparison.Ordinal)) id = id["runtimepack.".Length..];
            yield return (id, name[(slash + 1)..]);
        }
    }

    private static bool IsNoticeFile(string path)
    {
        var name = Path.GetFileName(path);
        return NoticeFilePrefixes.Any(p => name.StartsWith(p, StringComparison.OrdinalIgnoreCase));
    }

    private static void AppendMetadata(StringBuilder text, XDocument nuspec)
    {
        var metadata = nuspec.Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata");
        string? Value(string name) => metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;
        var license = metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        if (license != null)
            text.Append(license.Attribute("type")?.Value == "file" ? $"licence: the file {license.Value.Trim()}, below\n" : $"licence: {license.Value.Trim()}\n");
        else if (Value("licenseUrl") is { } url) text.Append($"licence: {url}\n");
        if (Value("authors") is { } authors) text.Append($"authors: {authors}\n");
        if (Value("copyright") is { } copyright) text.Append($"copyright: {copyright}\n");
        if (Value("projectUrl") is { } project) text.Append($"home: {project}\n");
    }
}
