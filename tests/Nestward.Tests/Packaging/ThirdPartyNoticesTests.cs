/*
 * Checks the licence notices that ThirdPartyNotices.Write composes from a deps.json and a package
 * cache. Deps writes the list of libraries and Package fills the cache folder that Write is then
 * pointed at, so a test calls Package for the libraries that should be found and leaves one out to
 * see the build stop. Both write below root, which is separate for each test and deleted by
 * Dispose.
 */
using Nestward.Packaging;

namespace Nestward.Tests.Packaging;

public sealed class ThirdPartyNoticesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("nestward-notices-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Each argument is a raw JSON member, name and value, joined with commas into the libraries
    /// object.
    /// </summary>
    private string Deps(params string[] libraries)
    {
        var path = Path.Combine(root, "Nestward.deps.json");
        File.WriteAllText(path, "{ \"libraries\": { " + string.Join(", ", libraries) + " } }");
        return path;
    }

    private void Package(string id, string version, string license, params (string Name, string Text)[] files)
    {
        // Laid out like the NuGet cache, with the id in lower case and a folder per version:
        // Odd.Lib 1.0.0 goes to packages/odd.lib/1.0.0.
        var folder = Directory.CreateDirectory(Path.Combine(root, "packages", id.ToLowerInvariant(), version)).FullName;
        File.WriteAllText(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"),
            $"""<?xml version="1.0"?><package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata><id>{id}</id><authors>Someone</authors>{license}<projectUrl>https://example.org/{id}</projectUrl></metadata></package>""");
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
    }

    [Fact]
    public void Each_package_and_the_runtime_appear_with_their_licence_and_files_and_the_games_own_projects_do_not()
    {
        Package("Raylib-cs", "7.0.2", """<license type="expression">Zlib</license>""");
        Package("Odd.Lib", "1.0.0", """<license type="file">docs/TERMS.md</license>""", ("LICENSE.txt", "odd terms\r\nline two"), ("readme.md", "not a notice"));
        Package("Microsoft.NETCore.App.Runtime.win-x64", "10.0.1", """<license type="expression">MIT</license>""", ("THIRD-PARTY-NOTICES.TXT", "runtime notices"));
        // The runtime pack is listed with a runtimepack. prefix that its cache folder lacks, so
        // Write must drop it to find the package.
        var text = ThirdPartyNotices.Write(Deps(
            "\"Nestward/1.0.0\": { \"type\": \"project\" }",
            "\"runtimepack.Microsoft.NETCore.App.Runtime.win-x64/10.0.1\": { \"type\": \"runtimepack\" }",
            "\"Raylib-cs/7.0.2\": { \"type\": \"package\", \"path\": \"raylib-cs/7.0.2\" }",
            "\"Odd.Lib/1.0.0\": { \"type\": \"package\" }"), Path.Combine(root, "packages"));

        Assert.Contains("Raylib-cs 7.0.2\nlicence: Zlib\nauthors: Someone\nhome: https://example.org/Raylib-cs\n", text);
        Assert.Contains("Odd.Lib 1.0.0\nlicence: the file docs/TERMS.md, below\n", text);
        Assert.Contains("--- LICENSE.txt\nodd terms\nline two\n", text);
        Assert.Contains("Microsoft.NETCore.App.Runtime.win-x64 10.0.1\nlicence: MIT\n", text);
        Assert.Contains("--- THIRD-PARTY-NOTICES.TXT\nruntime notices\n", text);
        Assert.DoesNotContain("not a notice", text);
        Assert.DoesNotContain("Nestward 1.0.0", text);
    }

    [Fact]
    public void A_package_missing_from_the_cache_stops_the_build_naming_it()
    {
        // Package is not called, so here even the packages folder itself does not exist.
        var e = Assert.Throws<DirectoryNotFoundException>(() =>
            ThirdPartyNotices.Write(Deps("\"YamlDotNet/16.3.0\": { \"type\": \"package\" }"), Path.Combine(root, "packages")));
        Assert.Contains("YamlDotNet 16.3.0 is not in", e.Message);
    }
}
