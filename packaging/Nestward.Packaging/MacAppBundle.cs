using System.Security;

namespace Nestward.Packaging;

/// <summary>
/// Lays out a macOS application bundle from a self-contained publish folder: the executable
/// with the runtime and its dylibs in Contents/MacOS, the content, the shipped font and the
/// icon in Contents/Resources, and Info.plist naming them. The game finds its content in the
/// bundle's Resources from the executable's folder. Unsigned: macOS asks the player once.
/// </summary>
public static class MacAppBundle
{
    public const string BundleName = "Nestward.app";
    public const string ExecutableName = "Nestward";
    public const string Identifier = "org.nestward.game";
    /// <summary>The oldest macOS the .NET 10 runtime supports.</summary>
    public const string MinimumSystemVersion = "14.0";
    public const string IconName = "Nestward.icns";

    /// <summary>The keys a bundle's Info.plist carries, in the order written.</summary>
    public static IReadOnlyList<(string Key, string Value)> InfoKeys(string version) => new[]
    {
        ("CFBundleName", "Nestward"),
        ("CFBundleDisplayName", "Nestward"),
        ("CFBundleIdentifier", Identifier),
        ("CFBundleVersion", version),
        ("CFBundleShortVersionString", version),
        ("CFBundleExecutable", ExecutableName),
        ("CFBundleIconFile", IconName),
        ("CFBundlePackageType", "APPL"),
        ("CFBundleInfoDictionaryVersion", "6.0"),
        ("LSMinimumSystemVersion", MinimumSystemVersion),
        ("LSApplicationCategoryType", "public.app-category.puzzle-games"),
        ("NSHighResolutionCapable", "true"),
    };

    /// <summary>
    /// Builds <c>OUT/Nestward.app</c> from the publish folder, the content folder, the folder of
    /// the shipped font (with its licence) and the icon; returns the bundle's path.
    /// </summary>
    public static string Build(string publishFolder, string contentFolder, string fontsFolder, string icnsFile, string version, string outputFolder)
    {
        if (!File.Exists(Path.Combine(publishFolder, ExecutableName)))
            throw new FileNotFoundException($"{publishFolder} has no {ExecutableName} executable: publish for osx-arm64 or osx-x64 first");
        var bundle = Path.Combine(outputFolder, BundleName);
        if (Directory.Exists(bundle)) Directory.Delete(bundle, recursive: true);
        var contents = Path.Combine(bundle, "Contents");
        var resources = Path.Combine(contents, "Resources");
        CopyTree(publishFolder, Path.Combine(contents, "MacOS"));
        CopyTree(contentFolder, Path.Combine(resources, "content"));
        CopyTree(fontsFolder, Path.Combine(resources, Path.GetFileName(Path.TrimEndingDirectorySeparator(fontsFolder))));
        File.Copy(icnsFile, Path.Combine(resources, IconName));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
        // Finder reads this to know the folder is an application, as older tools wrote it.
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
        return bundle;
    }

    public static string InfoPlist(string version)
    {
        var lines = new List<string>
        {
            """<?xml version="1.0" encoding="UTF-8"?>""",
            """<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">""",
            """<plist version="1.0">""",
            "<dict>",
        };
        foreach (var (key, value) in InfoKeys(version))
        {
            lines.Add($"  <key>{SecurityElement.Escape(key)}</key>");
            lines.Add(value == "true" ? "  <true/>" : $"  <string>{SecurityElement.Escape(value)}</string>");
        }
        lines.Add("</dict>");
        lines.Add("</plist>");
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Copies a folder's files and subfolders, keeping each file's permissions (the executable stays executable).</summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
