/*
 * Checks that MacAppBundle turns a publish folder into a macOS application folder with the right
 * files, permissions and Info.plist, and that it reports a damaged one. Build writes tiny input
 * files under root, hands them to MacAppBundle.Build and returns the path of the finished bundle.
 * The tests then look at that path directly, through ReadPlist, or through Problems, which lists
 * what is wrong and is empty for a sound bundle. Files are kept below root, which xUnit's new
 * instance per test makes private to that test and Dispose removes.
 */
using Nestward.Packaging;

namespace Nestward.Tests.Packaging;

// Permissions are part of what a bundle must keep; these run where files have them.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class MacAppBundleTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("nestward-bundle-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A publish folder as dotnet publish leaves it for macOS, in miniature, and the bundle built from it.</summary>
    private string Build(string version = "1.2.3")
    {
        // A test may call this twice: CreateDirectory accepts a folder that exists and
        // WriteAllText overwrites, so the second call reaches MacAppBundle.Build with the same
        // inputs and the same out folder.
        var publish = Directory.CreateDirectory(Path.Combine(root, "publish")).FullName;
        foreach (var name in new[] { "Nestward", "Nestward.dll", "libraylib.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib" })
            File.WriteAllText(Path.Combine(publish, name), name);
        // rwxr-xr-x (755). WriteAllText creates files without an execute bit, so it has to be set
        // here for the bundle to have one to keep.
        File.SetUnixFileMode(Path.Combine(publish, "Nestward"), (UnixFileMode)0b111_101_101);
        var content = Directory.CreateDirectory(Path.Combine(root, "content", "scenes")).Parent!.FullName;
        File.WriteAllText(Path.Combine(content, "settings.yaml"), "gravity: [0, -9.8]\n");
        File.WriteAllText(Path.Combine(content, "scenes", "main_menu.yaml"), "objects: []\n");
        var fonts = Directory.CreateDirectory(Path.Combine(root, "fonts")).FullName;
        File.WriteAllText(Path.Combine(fonts, "DejaVuSans.ttf"), "font");
        File.WriteAllText(Path.Combine(fonts, "LICENSE.txt"), "licence");
        var icns = Path.Combine(root, "Nestward.icns");
        File.WriteAllText(icns, "icns");
        return MacAppBundle.Build(publish, content, fonts, icns, version, Directory.CreateDirectory(Path.Combine(root, "out")).FullName);
    }

    [Fact]
    public void The_bundle_holds_the_executable_its_libraries_content_font_and_icon_where_macOS_and_the_game_look()
    {
        var bundle = Build();
        Assert.Equal("Nestward.app", Path.GetFileName(bundle));
        Assert.Empty(MacAppBundle.Problems(bundle));
        // Enumeration order is not guaranteed, so the paths are sorted by character code, which
        // puts capitals first: libHarfBuzzSharp and libSkiaSharp come before libraylib.
        var files = Directory.EnumerateFiles(bundle, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(bundle, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(new[]
        {
            "Contents/Info.plist", "Contents/MacOS/Nestward", "Contents/MacOS/Nestward.dll", "Contents/MacOS/libHarfBuzzSharp.dylib",
            "Contents/MacOS/libSkiaSharp.dylib", "Contents/MacOS/libraylib.dylib", "Contents/PkgInfo",
            "Contents/Resources/Nestward.icns", "Contents/Resources/content/scenes/main_menu.yaml", "Contents/Resources/content/settings.yaml",
            "Contents/Resources/fonts/DejaVuSans.ttf", "Contents/Resources/fonts/LICENSE.txt",
        }, files);
        Assert.True((File.GetUnixFileMode(Path.Combine(bundle, "Contents", "MacOS", "Nestward")) & UnixFileMode.UserExecute) != 0);

        var plist = MacAppBundle.ReadPlist(Path.Combine(bundle, "Contents", "Info.plist"));
        Assert.Equal("Nestward", plist["CFBundleName"]);
        Assert.Equal("1.2.3", plist["CFBundleShortVersionString"]);
        Assert.Equal("1.2.3", plist["CFBundleVersion"]);
        Assert.Equal(MacAppBundle.Identifier, plist["CFBundleIdentifier"]);
        Assert.Equal("14.0", plist["LSMinimumSystemVersion"]);
        Assert.Equal("Nestward", plist["CFBundleExecutable"]);
        Assert.Equal("Nestward.icns", plist["CFBundleIconFile"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
    }

    [Fact]
    public void A_built_again_bundle_replaces_the_old_one_and_the_version_is_escaped()
    {
        Build();
        File.WriteAllText(Path.Combine(root, "out", "Nestward.app", "Contents", "MacOS", "stale.dylib"), "");
        // A raw < or & would make the plist malformed XML, so getting the same text back from
        // ReadPlist shows it was escaped on writing and unescaped on reading.
        var bundle = Build("2.0 <beta & more>");
        Assert.False(File.Exists(Path.Combine(bundle, "Contents", "MacOS", "stale.dylib")));
        Assert.Equal("2.0 <beta & more>", MacAppBundle.ReadPlist(Path.Combine(bundle, "Contents", "Info.plist"))["CFBundleVersion"]);
    }

    [Theory]
    // what is broken after the build → the problem named
    [InlineData("chmod", "Contents/MacOS/Nestward is not executable")]
    [InlineData("Contents/Resources/Nestward.icns", "no Contents/Resources/Nestward.icns")]
    [InlineData("Contents/MacOS/libraylib.dylib", "no Contents/MacOS/libraylib.dylib")]
    [InlineData("Contents/Resources/fonts/LICENSE.txt", "no Contents/Resources/fonts/LICENSE.txt")]
    [InlineData("Contents/Resources/content/settings.yaml", "no Contents/Resources/content/settings.yaml")]
    [InlineData("plist-key", "Info.plist has no LSMinimumSystemVersion")]
    public void A_damaged_bundle_is_refused_with_what_is_missing(string damage, string problem)
    {
        var bundle = Build();
        var plist = Path.Combine(bundle, "Contents", "Info.plist");
        // damage is one of two keywords, or else the path of a file inside the bundle to delete.
        switch (damage)
        {
            // rw-r--r-- (644): the file stays in place, so the execute bit is the one thing lost.
            case "chmod": File.SetUnixFileMode(Path.Combine(bundle, "Contents", "MacOS", "Nestward"), (UnixFileMode)0b110_100_100); break;
            // Renames the key rather than cutting it out, so the plist still parses and only the
            // lookup of that key fails.
            case "plist-key": File.WriteAllText(plist, File.ReadAllText(plist).Replace("LSMinimumSystemVersion", "LSMinimumVersion")); break;
            default: File.Delete(Path.Combine(bundle, damage)); break;
        }
        // Single also fails when there are further problems, so one kind of damage must give one
        // message and no follow-ups.
        Assert.Equal(problem, Assert.Single(MacAppBundle.Problems(bundle)).Replace('\\', '/'));
    }

    [Fact]
    public void Building_from_a_folder_without_the_executable_says_what_to_publish()
    {
        var empty = Directory.CreateDirectory(Path.Combine(root, "empty")).FullName;
        // The empty folder serves for all four inputs, yet the message must be about publishing,
        // so the missing executable has to be noticed before any missing content, font or icon.
        var e = Assert.Throws<FileNotFoundException>(() => MacAppBundle.Build(empty, empty, empty, empty, "1", root));
        Assert.Contains("publish for osx-arm64 or osx-x64 first", e.Message);
    }
}
