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

    /// <summary>
    /// What is wrong with a built bundle, none when macOS can open it and the game finds all it
    /// needs: Info.plist with every key, the executable it names (executable), the native
    /// libraries, the icon, the content and the shipped font with its licence.
    /// </summary>
    public static IReadOnlyList<string> Problems(string bundle)
    {
        var problems = new List<string>();
        var contents = Path.Combine(bundle, "Contents");
        var plistPath = Path.Combine(contents, "Info.plist");
        Dictionary<string, string> keys;
        try { keys = ReadPlist(plistPath); }
        catch (Exception e) when (e is IOException or System.Xml.XmlException or InvalidDataException)
        {
            return new[] { $"{plistPath}: {e.Message}" };
        }
        foreach (var (key, _) in InfoKeys(""))
            if (!keys.TryGetValue(key, out var value) || value.Length == 0) problems.Add($"Info.plist has no {key}");
        if (keys.GetValueOrDefault("CFBundlePackageType") is { } type && type != "APPL") problems.Add($"Info.plist: CFBundlePackageType is {type}, not APPL");
        var executable = Path.Combine(contents, "MacOS", keys.GetValueOrDefault("CFBundleExecutable") ?? ExecutableName);
        if (!File.Exists(executable)) problems.Add($"no executable {Path.GetRelativePath(bundle, executable)}");
        else if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(executable) & UnixFileMode.UserExecute) == 0)
            problems.Add($"{Path.GetRelativePath(bundle, executable)} is not executable");
        var resources = Path.Combine(contents, "Resources");
        var required = new[]
        {
            Path.Combine(contents, "MacOS", "libraylib.dylib"),
            Path.Combine(contents, "MacOS", "libSkiaSharp.dylib"),
            Path.Combine(contents, "MacOS", "libHarfBuzzSharp.dylib"),
            Path.Combine(resources, keys.GetValueOrDefault("CFBundleIconFile") ?? IconName),
            Path.Combine(resources, "content", "settings.yaml"),
            Path.Combine(resources, "fonts", "DejaVuSans.ttf"),
            Path.Combine(resources, "fonts", "LICENSE.txt"),
        };
        foreach (var file in required)
            if (!File.Exists(file)) problems.Add($"no {Path.GetRelativePath(bundle, file)}");
        return problems;
    }

    /// <summary>The string and boolean values of a flat Info.plist, by key.</summary>
    public static Dictionary<string, string> ReadPlist(string path)
    {
        var dict = System.Xml.Linq.XDocument.Load(path).Root?.Element("dict") ?? throw new InvalidDataException("not a property list with a dict");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string? key = null;
        foreach (var element in dict.Elements())
        {
            if (element.Name == "key") { key = element.Value; continue; }
            if (key == null) throw new InvalidDataException($"a <{element.Name}> without its key");
            values[key] = element.Name.LocalName switch { "true" => "true", "false" => "false", _ => element.Value };
            key = null;
        }
        return values;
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
